/*
 * Checks how LevelProgress.LoadArrays turns the two stored unlock arrays into the static
 * LevelArray1 and UnlockArray1, and when the stored text is rewritten. Each test fills an
 * in-memory store, loads it and compares the statics with what the store holds. xUnit creates a
 * new instance for each test case, so the constructor resets the static state before every one.
 */
using Loftwick.Engine.Core;
using Loftwick.Engine.Logging;
using Loftwick.Game.Core;
using Loftwick.Game.Game;
using Loftwick.Game.Progress;

namespace Loftwick.Game.Tests.Progress;

[Collection("Game")]
public sealed class LevelProgressTests
{
    public LevelProgressTests() => ClassState.ResetAll();

    [Fact]
    public void First_loading_stores_level_one_open_and_both_bonus_levels_closed()
    {
        var store = PreferenceStore.InMemory();
        LevelProgress.LoadArrays(store);
        Assert.Equal([1, 0, 0, 0, 0, 0, 0, 0, 0, 0], GamePlayManager.LevelArray1);
        Assert.Equal([0, 0], GamePlayManager.UnlockArray1);
        // One type byte plus four bytes an entry: ten entries make 41 bytes, or 56 Base64
        // characters, and two make 9 bytes, or 12 characters.
        Assert.Equal(56, store.GetString(PrefKeys.LevelArray1).Length);
        Assert.Equal(12, store.GetString(PrefKeys.UnlockArray1).Length);
    }

    [Theory]
    [InlineData(new[] { 1, 1, 1 }, new[] { 1, 1, 1, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(new int[0], new[] { 1, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    public void A_short_stored_array_is_filled_from_the_defaults_and_left_as_stored(int[] stored, int[] loaded)
    {
        var store = PreferenceStore.InMemory();
        // The literal for the empty case is a text that PrefCodec rejects and reads as an array
        // without entries.
        store.SetString(PrefKeys.LevelArray1, stored.Length == 0 ? "AQEAAAAC" : PrefCodec.Encode(stored));
        store.SetString(PrefKeys.UnlockArray1, PrefCodec.Encode([1]));
        var before = store.GetString(PrefKeys.LevelArray1);
        using var log = new LogCapture();

        LevelProgress.LoadArrays(store);

        Assert.Equal(loaded, GamePlayManager.LevelArray1);
        Assert.Equal([1, 0], GamePlayManager.UnlockArray1);
        Assert.Equal(before, store.GetString(PrefKeys.LevelArray1));
        Assert.True(log.Contains("LevelArray1 holds"));

        // the next recorded success writes the whole array
        LevelBtn.Current_Level = 3;
        LevelProgress.RecordSuccess(store);
        // Only index 3 may differ from what was loaded, so [1, 1, 1] ends as four ones and six
        // zeros.
        Assert.Equal(loaded.Select((v, i) => i == 3 ? 1 : v).ToArray(), PrefCodec.GetIntArray(store, PrefKeys.LevelArray1));
    }

    [Fact]
    public void Arrays_are_reread_at_every_loading()
    {
        var store = PreferenceStore.InMemory();
        PrefCodec.SetIntArray(store, PrefKeys.LevelArray1, [1, 1, 0, 0, 0, 0, 0, 0, 0, 0]);
        PrefCodec.SetIntArray(store, PrefKeys.UnlockArray1, [1, 0]);
        // Dirties the static array, so a load that merged with it instead of replacing it would
        // leave a 1 at index 5.
        GamePlayManager.LevelArray1[5] = 1;
        LevelProgress.LoadArrays(store);
        Assert.Equal([1, 1, 0, 0, 0, 0, 0, 0, 0, 0], GamePlayManager.LevelArray1);
        Assert.Equal([1, 0], GamePlayManager.UnlockArray1);
    }
}
