/*
 * Checks the rules that open level packs and the levels inside them, and where Next leads from a
 * pack level. The first tests work on an in-memory store alone: they record stars through
 * LevelStars and ask PackProgress and LevelProgress what follows. The later ones run the app, win
 * a pack level with the solver or tap a locked tile, and look at the scene and the stored values.
 */
using Loftwick.Game.Levels;
using Loftwick.Game.Progress;

namespace Loftwick.Game.Tests.Progress;

[Collection("Game")]
public sealed class PackProgressTests
{
    /// <summary>
    /// Gives the first levels of a pack the same number of stars each, so a pack with nothing
    /// recorded before ends with levels x each. The score of 100 plays no part in these tests.
    /// </summary>
    private static void Stars(PreferenceStore prefs, int pack, int levels, int each)
    {
        foreach (var scene in LevelPacks.Levels(pack).Take(levels)) LevelStars.Record(prefs, scene, each, 100);
    }

    [Theory]
    // Level 10 won, stars in pack 1 and pack 2 (levels won x stars each), then which packs are open
    [InlineData(false, 0, 0, "")]
    [InlineData(true, 0, 0, "1")]
    [InlineData(true, 15, 0, "1")]          // 15 stars, one a level
    [InlineData(true, 10, 0, "1 2")]        // 30 stars
    [InlineData(true, 10, 10, "1 2 3")]
    [InlineData(false, 10, 10, "2 3")]      // the stars alone keep later packs open
    public void A_pack_opens_after_Level_10_and_each_next_at_30_stars_in_the_one_before(bool level10, int pack1Levels, int pack2Levels, string open)
    {
        var prefs = PreferenceStore.InMemory();
        if (level10) LevelStars.Record(prefs, "Level10", 1, 100);
        // The row with 15 levels gets one star a level and stays under 30; ten levels at three
        // stars reach exactly 30.
        Stars(prefs, 1, pack1Levels, pack1Levels == 15 ? 1 : 3);
        if (pack1Levels == 15) Assert.Equal(15, PackProgress.Stars(prefs, 1));
        Stars(prefs, 2, pack2Levels, 3);
        // Joins the numbers of the open packs, so the expected text also states which ones are
        // closed: "1 2" means that pack 3 is not open.
        Assert.Equal(open, string.Join(" ", Enumerable.Range(1, LevelPacks.Count).Where(p => PackProgress.IsOpen(prefs, p))));
    }

    [Fact]
    public void In_an_open_pack_each_won_level_opens_the_next_and_Next_walks_the_pack_back_to_its_screen()
    {
        var prefs = PreferenceStore.InMemory();
        Assert.False(PackProgress.IsLevelOpen(prefs, "Pack1_01"));
        LevelStars.Record(prefs, "Level10", 2, 100);
        Assert.True(PackProgress.IsLevelOpen(prefs, "Pack1_01"));
        Assert.False(PackProgress.IsLevelOpen(prefs, "Pack1_02"));
        LevelStars.Record(prefs, "Pack1_01", 1, 100);
        Assert.True(PackProgress.IsLevelOpen(prefs, "Pack1_02"));
        Assert.False(PackProgress.IsLevelOpen(prefs, "Pack2_01"));

        // 29 stars keep pack 2 closed, the 30th opens it
        Stars(prefs, 1, 9, 3);
        // Nine levels at three stars make 27, with Pack1_01 raised from one star to three, and two
        // more make 29. The better second result on Pack1_10 adds only its one extra star.
        LevelStars.Record(prefs, "Pack1_10", 2, 100);
        Assert.False(PackProgress.IsOpen(prefs, 2));
        LevelStars.Record(prefs, "Pack1_10", 3, 100);
        Assert.True(PackProgress.IsOpen(prefs, 2));

        Assert.Equal("Pack1_02", LevelProgress.NextScene("Pack1_01"));
        Assert.Equal("Pack2_20", LevelProgress.NextScene("Pack2_19"));
        // After the last level of a pack comes the pack's own screen, not the first level of
        // another pack.
        Assert.Equal("Pack3", LevelProgress.NextScene("Pack3_20"));
    }

    [Fact]
    public void A_pack_level_won_in_the_game_keeps_stars_opens_nothing_in_the_chain_and_leads_on_in_its_pack()
    {
        using var game = GameRig.ForApp();
        // The stored form is stars, a space, then best points. Writing it directly counts Level10
        // as won without playing it.
        game.Prefs.SetString(LevelStars.KeyOf("Level10"), "3 9000");
        // a level number left from the chain must not be opened by a pack level's win
        LevelBtn.Current_Level = 3;
        game.WinWithSolver("Pack1_01");
        game.StepUntil(() => game.World.FindFirst<Loftwick.Game.Game.WinCelebration>() is { Rated: true }, "the stars");
        // At least one star is asked for, as the test does not fix how many taps the solver needs.
        Assert.True(LevelStars.Of(game.Prefs, "Pack1_01").Stars >= 1);
        // With Current_Level at 3, a win wrongly booked to the chain would turn the entry at index
        // 3 into 1.
        Assert.Equal(new[] { 1, 0, 0, 0 }, Loftwick.Game.Game.GamePlayManager.LevelArray1[..4]);
        game.Tap("NextLevelBtn");
        game.Host.StepFrames(2);
        Assert.Equal("Pack1_02", game.Scene);
    }

    /// <summary>
    /// The first row taps pack 1 while Level10 is not won; the second has the pack open but its
    /// first level not won, so the second tile is locked.
    /// </summary>
    [Theory]
    [InlineData("Packs", false, "PackBtn1", "PackLock1", "packs.after_chain")]
    [InlineData("Pack1", true, "PackLevelBtn2", Loftwick.Game.Scenes.PacksScene.NoteName, "packs.after_level")]
    public void A_locked_pack_or_pack_level_tile_shakes_when_tapped_and_says_what_opens_it(string scene, bool level10, string tile, string why, string key)
    {
        using var app = GameRig.ForApp();
        if (level10) app.Prefs.SetString(LevelStars.KeyOf("Level10"), "3 9000");
        app.Load(scene);
        var t = app.World.FindObject(tile)!.Transform;
        var rest = t.Position;
        app.Tap(tile);
        app.Host.StepFrames(3);
        Assert.NotEqual(rest.X, t.Position.X);
        var text = app.World.FindObject(why)!.GetComponent<Loftwick.Engine.Drawing.TextMesh>()!;
        Assert.Equal(Loftwick.Game.Lang.Texts.Get(key), text.Text);
        // Waits a little longer than the note lasts; by then the tile must be back exactly where
        // it was, with no scene change.
        app.Host.StepSeconds(PackTileBtn.NoteSeconds + 0.1f);
        Assert.Equal(rest, t.Position);
        Assert.Equal(scene, app.Scene);
    }
}
