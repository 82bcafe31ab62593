using System.Security.Cryptography;
using System.Text;

namespace Loftwick.Server.Store;

/// <summary>
/// A device id is a bearer secret (whoever sends it saves as that device), so the store keeps only a keyed
/// hash of it: a leaked database or backup gives nobody a device. The key is made at first start and kept
/// beside board.key in the data folder, readable by the server's user only; it is never logged. The stored
/// form starts with "#", which no id a device sends may hold, so no stored value is ever taken for a sent one.
/// </summary>
public sealed class DeviceKey
{
    public const string FileName = "device.key";

    private readonly byte[] _key;

    public DeviceKey(byte[] key)
    {
        if (key.Length < KeyFile.KeyBytes) throw new ArgumentException($"a device key has at least {KeyFile.KeyBytes} bytes", nameof(key));
        _key = key;
    }

    /// <summary>The key of the folder, made there when it has none yet (see <see cref="KeyFile"/>).</summary>
    public static DeviceKey InFolder(string folder, ILogger? log = null)
    {
        var (key, aside) = KeyFile.Load(folder, FileName);
        if (aside is not null)
            log?.LogWarning("The key file {File} was damaged; kept as {Aside}, a new one was made", FileName, aside);
        return new DeviceKey(key);
    }

    /// <summary>The stored form of a device id: "#" and 32 characters (24 bytes of the keyed hash, base64url).</summary>
    public string Of(string uid)
    {
        Span<byte> hash = stackalloc byte[32];
        HMACSHA256.HashData(_key, Encoding.UTF8.GetBytes(uid), hash);
        return "#" + Convert.ToBase64String(hash[..24]).Replace('+', '-').Replace('/', '_');
    }

    /// <summary>Names the key without revealing it: kept in the store, so a start with another key is refused.</summary>
    public string Fingerprint
    {
        get
        {
            Span<byte> hash = stackalloc byte[32];
            HMACSHA256.HashData(_key, "device key fingerprint"u8, hash);
            return Convert.ToHexStringLower(hash[..16]);
        }
    }
}
