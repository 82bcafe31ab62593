/*
 * Pins the stored form of integer arrays and flags in PrefCodec. An array is Base64 text over one
 * type byte followed by four little-endian bytes per entry, and a flag is the integer 1 or 0. The
 * tests write and read through an in-memory store and use LogCapture to check that unreadable data
 * and refused writes are logged and not thrown.
 */
using Loftwick.Engine.Logging;
using Loftwick.Game.Core;
using Loftwick.Game.Game;

namespace Loftwick.Game.Tests.Progress;

[Collection("Game")]
public sealed class PrefCodecTests
{
    /// <summary>
    /// The last two rows pin sign and byte order: 256 is stored as 00 01 00 00, and 0x01020304 as
    /// 04 03 02 01.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, "AQEAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA=")]
    [InlineData(new[] { 0, 0 }, "AQAAAAAAAAAA")]
    [InlineData(new[] { 1 }, "AQEAAAA=")]
    [InlineData(new[] { -1, 256 }, "Af////8AAQAA")]
    [InlineData(new[] { int.MinValue, 0x01020304 }, "AQAAAIAEAwIB")]
    public void Arrays_encode_byte_for_byte_and_read_back(int[] values, string stored)
    {
        var store = PreferenceStore.InMemory();
        Assert.True(PrefCodec.SetIntArray(store, "k", values));
        Assert.Equal(stored, store.GetString("k"));
        // Two entries decode to 1 + 4 x 2 = 9 bytes.
        Assert.Equal(1 + 4 * values.Length, Convert.FromBase64String(stored).Length);
        Assert.Equal(values, PrefCodec.GetIntArray(store, "k"));
    }

    [Fact]
    public void Default_arrays_have_the_documented_lengths()
    {
        // Ten default levels take 41 bytes and two default bonus entries take 9; Base64 makes 56
        // and 12 characters of them.
        Assert.Equal(56, PrefCodec.Encode(GamePlayManager.DefaultLevels()).Length);
        Assert.Equal(12, PrefCodec.Encode(GamePlayManager.DefaultUnlocks()).Length);
    }

    /// <summary>
    /// After the type byte the rest must be a multiple of four bytes; the first row leaves five. A
    /// wrong type code has its own message, so the log tells damaged data from data of another
    /// kind.
    /// </summary>
    [Theory]
    [InlineData("AQEAAAAC", "Corrupt preference file for k")]        // 01 01000000 + one stray byte
    [InlineData("AAAAAAA=", "k is not a Int32 array")]               // type code 0 (float)
    [InlineData("AwEAAAA=", "k is not a Int32 array")]               // type code 3 (text)
    [InlineData("", "Corrupt preference file for k")]                 // no type byte at all
    [InlineData("not base64!", "Corrupt preference file for k")]
    [InlineData("AQEAAA", "Corrupt preference file for k")]          // cut-off Base64
    public void Unreadable_arrays_read_empty_and_are_logged(string stored, string logged)
    {
        var store = PreferenceStore.InMemory();
        store.SetString("k", stored);
        using var log = new LogCapture();
        Assert.Empty(PrefCodec.GetIntArray(store, "k"));
        Assert.Contains(logged, log.Lines);
    }

    [Fact]
    public void Absent_array_reads_empty_and_an_empty_write_keeps_the_old_value()
    {
        var store = PreferenceStore.InMemory();
        Assert.Empty(PrefCodec.GetIntArray(store, "k"));
        PrefCodec.SetIntArray(store, "k", [5]);
        using var log = new LogCapture();
        // An empty array is refused: the call returns false, logs the reason and leaves the
        // earlier [5] in place.
        Assert.False(PrefCodec.SetIntArray(store, "k", []));
        Assert.Contains("The Int32 array cannot have 0 entries when setting k", log.Lines);
        Assert.Equal([5], PrefCodec.GetIntArray(store, "k"));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Flags_read_true_only_for_exactly_one(int? stored, bool expected)
    {
        var store = PreferenceStore.InMemory();
        // With null the key is never written, so that row checks that an absent flag reads false.
        if (stored is { } v) store.SetInt("f", v);
        Assert.Equal(expected, PrefCodec.GetFlag(store, "f"));
    }

    [Fact]
    public void Flags_write_one_and_zero()
    {
        var store = PreferenceStore.InMemory();
        PrefCodec.SetFlag(store, "f", true);
        // Reads the raw integer and not GetFlag, so the stored form itself is fixed.
        Assert.Equal(1, store.GetInt("f"));
        PrefCodec.SetFlag(store, "f", false);
        Assert.Equal(0, store.GetInt("f"));
    }
}
