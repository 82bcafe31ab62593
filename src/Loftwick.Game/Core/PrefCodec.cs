using System.Buffers.Binary;
using Loftwick.Engine.Logging;

namespace Loftwick.Game.Core;

/// <summary>
/// The two encodings layered on the preference store. A flag is an integer, true only when exactly 1. An
/// integer array is one Base64 text of a type byte (1) followed by each element, four bytes, least
/// significant first, whatever the host's byte order.
/// </summary>
public static class PrefCodec
{
    public const byte Int32Code = 1;
    private const string Int32Name = "Int32";

    public static void SetFlag(PreferenceStore store, string key, bool value) => store.SetInt(key, value ? 1 : 0);

    public static bool GetFlag(PreferenceStore store, string key) => store.GetInt(key) == 1;

    /// <summary>Stores the array; an empty one is refused, logged, and leaves the stored value as it was.</summary>
    public static bool SetIntArray(PreferenceStore store, string key, int[] values)
    {
        if (values.Length == 0)
        {
            Log.Warn("The " + Int32Name + " array cannot have 0 entries when setting " + key);
            return false;
        }
        store.SetString(key, Encode(values));
        return true;
    }

    /// <summary>The stored array, or an empty one when the key is absent or the value cannot be read.</summary>
    public static int[] GetIntArray(PreferenceStore store, string key)
    {
        if (!store.HasKey(key)) return [];
        return Decode(store.GetString(key), key);
    }

    public static string Encode(int[] values)
    {
        var bytes = new byte[1 + 4 * values.Length];
        bytes[0] = Int32Code;
        for (var i = 0; i < values.Length; i++)
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(1 + 4 * i, 4), values[i]);
        return Convert.ToBase64String(bytes);
    }

    public static int[] Decode(string text, string key)
    {
        byte[] bytes;
        try { bytes = Convert.FromBase64String(text); }
        catch (FormatException)
        {
            // Not Base64 at all: treated like a value of the wrong length.
            Log.Warn("Corrupt preference file for " + key);
            return [];
        }
        if (bytes.Length == 0 || (bytes.Length - 1) % 4 != 0)
        {
            Log.Warn("Corrupt preference file for " + key);
            return [];
        }
        if (bytes[0] != Int32Code)
        {
            Log.Warn(key + " is not a " + Int32Name + " array");
            return [];
        }
        var n = (bytes.Length - 1) / 4;
        var values = new int[n];
        for (var i = 0; i < n; i++)
            values[i] = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(1 + 4 * i, 4));
        return values;
    }
}
