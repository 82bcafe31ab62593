/*
 * Plays the unlock chain through real scene loads: the stored arrays decide which tiles are open,
 * a tile starts a level, a win writes the arrays, and Next moves on. Tests store the arrays first,
 * load MainMenu or a level, call Win and tap NextLevelBtn, then compare the scene, Current_Level
 * and the stored arrays. Routing also depends on the static EndLvlMsg.unlock, which a win can set
 * and Next clears, so several tests leave it set or enter a scene by another way. Other tests
 * cover how the select screen draws its tiles and answers taps and the back key.
 */
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Input;
using Loftwick.Game.Art;
using Loftwick.Game.Core;
using Loftwick.Game.Game;
using Loftwick.Game.Progress;
using Loftwick.Game.Tests.Game;
using Loftwick.Game.Tests.Lang;

namespace Loftwick.Game.Tests.Progress;

/// <summary>The unlock chain played through real scene loads: select screen, level, win, next-level button.</summary>
[Collection("Game")]
public sealed class UnlockChainTests
{
    /// <summary>
    /// Builds a ten-entry level array. upTo is a count from the start, while also takes zero-based
    /// indexes: Open(4) gives four ones and six zeros, and Open(4, 6) would also open Level7.
    /// </summary>
    private static int[] Open(int upTo, params int[] also)
    {
        var a = new int[10];
        for (var i = 0; i < upTo; i++) a[i] = 1;
        foreach (var i in also) a[i] = 1;
        return a;
    }

    /// <summary>
    /// Level4 and Level7 open a bonus level instead of the next numbered one: after Level4 the
    /// levels stay at Open(4), the bonus array becomes [1, 0] and unlock is set. Winning Unlock1
    /// then opens Level5. The level number stays at 4 while Unlock1 is played.
    /// </summary>
    public static TheoryData<string, int[], int[], string, int[], int[], bool, string, int> Chain => new()
    {
        // tile tapped, stored levels, stored bonus, scene played, levels after, bonus after, unlock set, next scene, level after next
        { "LevelBtn3", Open(3), [0, 0], "Level3", Open(4), [0, 0], false, "Level4", 4 },
        { "LevelBtn4", Open(4), [0, 0], "Level4", Open(4), [1, 0], true, "Unlock1", 4 },
        { "UnlockBtn1", Open(4), [1, 0], "Unlock1", Open(5), [1, 0], false, "Level5", 5 },
        { "LevelBtn7", Open(7), [1, 0], "Level7", Open(7), [1, 1], true, "Unlock2", 7 },
        { "UnlockBtn2", Open(7), [1, 1], "Unlock2", Open(8), [1, 1], false, "Level8", 8 },
        { "LevelBtn10", Open(10), [1, 1], "Level10", Open(10), [1, 1], false, "MainMenu", 10 },
    };

    [Theory]
    [MemberData(nameof(Chain))]
    public void Each_cleared_scene_opens_its_successor_and_next_goes_on_along_the_chain(
        string tile, int[] levels, int[] bonus, string scene, int[] levelsAfter, int[] bonusAfter, bool unlock, string next, int levelAfterNext)
    {
        using var app = GameRig.ForApp();
        // The arrays must be stored before MainMenu loads, since its tiles are drawn open or
        // locked from them.
        PrefCodec.SetIntArray(app.Prefs, PrefKeys.LevelArray1, levels);
        PrefCodec.SetIntArray(app.Prefs, PrefKeys.UnlockArray1, bonus);
        app.Load("MainMenu");
        app.Tap(tile);
        app.Host.Step();
        Assert.Equal(scene, app.Scene);

        Win(app);

        Assert.Equal(EnglishText.Of("level.completed"), app.World.FindFirst<EndLvlMsg>()!.Text);
        // Checked before Next is tapped: the win itself stores the progress, so leaving by another
        // button loses nothing.
        Assert.Equal(levelsAfter, PrefCodec.GetIntArray(app.Prefs, PrefKeys.LevelArray1));
        Assert.Equal(bonusAfter, PrefCodec.GetIntArray(app.Prefs, PrefKeys.UnlockArray1));
        Assert.Equal(unlock, EndLvlMsg.unlock);
        Assert.False(NextLvlBtn.unlock1complete || NextLvlBtn.unlock2complete);

        app.Tap("NextLevelBtn");
        app.Host.Step();
        Assert.Equal(next, app.Scene);
        Assert.Equal(levelAfterNext, LevelBtn.Current_Level);
        // Next uses up the flag; left set, it could affect the routing after a later level.
        Assert.False(EndLvlMsg.unlock);
    }

    [Fact]
    public void Bonus_won_from_the_select_screen_opens_level_five_and_next_goes_there()
    {
        using var app = GameRig.ForApp();
        PrefCodec.SetIntArray(app.Prefs, PrefKeys.LevelArray1, Open(4));
        app.Load("MainMenu");
        app.Tap("LevelBtn4");
        app.Host.Step();
        Win(app);
        app.Tap("MsgHomeButton");                     // home before next: the routing flag stays set
        app.Host.Step();
        Assert.Equal("Home", app.Scene);

        app.Click("PlayButton");
        // the tile sits where Play was: a press there at once would be the second half of a double click on Play
        app.Host.StepSeconds(0.4f);
        app.Tap("UnlockBtn1");
        app.Host.Step();
        Assert.Equal("Unlock1", app.Scene);
        // The unlock flag is still set from the Level4 win, yet this must be booked as a win of
        // Unlock1 and open Level5.
        Win(app);
        Assert.Equal(Open(5), PrefCodec.GetIntArray(app.Prefs, PrefKeys.LevelArray1));

        app.Tap("NextLevelBtn");
        app.Host.Step();
        Assert.Equal("Level5", app.Scene);
        Assert.False(EndLvlMsg.unlock);
    }

    /// <summary>
    /// The order of play, with each bonus level right after the level that opens it. Routes reads
    /// the expected next scene from the following entry, so the order matters.
    /// </summary>
    private static readonly string[] Scenes =
        ["Level1", "Level2", "Level3", "Level4", "Unlock1", "Level5", "Level6", "Level7", "Unlock2", "Level8", "Level9", "Level10"];

    /// <summary>
    /// Turns a scene name into its tile's name. [5..] cuts off "Level" and keeps both digits of
    /// Level10; the last character is enough for the single-digit bonus levels.
    /// </summary>
    private static string Tile(string scene) => scene.StartsWith("Unlock", StringComparison.Ordinal) ? "UnlockBtn" + scene[^1] : "LevelBtn" + scene[5..];

    /// <summary>
    /// Each scene is started from the select screen, and all but the first are also reached from
    /// the one before. Level1 has none before it, so twelve scenes give 23 rows.
    /// </summary>
    public static TheoryData<string, bool, string> Routes()
    {
        var data = new TheoryData<string, bool, string>();
        for (var i = 0; i < Scenes.Length; i++)
        {
            var next = i + 1 < Scenes.Length ? Scenes[i + 1] : "MainMenu";
            data.Add(Scenes[i], false, next);
            if (i > 0) data.Add(Scenes[i], true, next);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Routes))]
    public void Next_always_leads_on_whether_the_level_was_started_from_the_select_screen_or_the_chain(string scene, bool fromChain, string next)
    {
        using var app = GameRig.ForApp();
        PrefCodec.SetIntArray(app.Prefs, PrefKeys.LevelArray1, Open(10));
        PrefCodec.SetIntArray(app.Prefs, PrefKeys.UnlockArray1, [1, 1]);
        app.Load("MainMenu");
        if (fromChain)
        {
            // Starts the scene before the wanted one, so that Next has to lead into the scene
            // under test. Routes leaves out Level1 here, so the index does not go below 0.
            app.Tap(Tile(Scenes[Array.IndexOf(Scenes, scene) - 1]));
            app.Host.Step();
            Win(app);
            app.Tap("NextLevelBtn");
        }
        else
        {
            EndLvlMsg.unlock = true;                  // left over from a bonus level opened and never entered
            app.Tap(Tile(scene));
        }
        app.Host.Step();
        Assert.Equal(scene, app.Scene);

        Win(app);
        app.Tap("NextLevelBtn");
        app.Host.StepFrames(2);

        Assert.Equal(next, app.Scene);
        // Only Level10 leads back to MainMenu, so the cleared title and the ten open tiles are
        // checked in its two rows alone.
        if (next != "MainMenu") return;
        Assert.Equal(EnglishText.Of("select.cleared_all"), app.World.FindObject("SelectTitle")!.GetComponent<TextMesh>()!.Text);
        for (var n = 1; n <= 10; n++)
            Assert.Equal(LevelTileArt.Open, app.World.FindObject("LevelBtn" + n)!.GetComponent<MeshRenderer>()!.Material.Texture);
    }

    /// <summary>
    /// A badge goes once the level after its bonus is open. In the second row Level5 is open, so
    /// the first badge is gone, while Level8 is closed and the second stays; the third row has both
    /// open.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, new[] { 0, 0 }, true, true)]
    [InlineData(new[] { 1, 1, 1, 1, 1, 0, 0, 0, 0, 0 }, new[] { 1, 0 }, false, true)]
    [InlineData(new[] { 1, 1, 1, 1, 1, 1, 1, 1, 0, 0 }, new[] { 1, 1 }, false, false)]
    public void Select_screen_draws_locked_tiles_locked_and_drops_the_bonus_badges_once_played_through(
        int[] levels, int[] bonus, bool badge1, bool badge2)
    {
        using var app = GameRig.ForApp();
        PrefCodec.SetIntArray(app.Prefs, PrefKeys.LevelArray1, levels);
        PrefCodec.SetIntArray(app.Prefs, PrefKeys.UnlockArray1, bonus);
        app.Load("MainMenu");

        for (var n = 1; n <= 10; n++)
        {
            var face = app.World.FindObject("LevelBtn" + n)!.GetComponent<MeshRenderer>()!.Material.Texture;
            Assert.Equal(levels[n - 1] == 1 ? LevelTileArt.Open : LevelTileArt.Locked, face);
        }
        for (var k = 1; k <= 2; k++)
        {
            var face = app.World.FindObject("UnlockBtn" + k)!.GetComponent<MeshRenderer>()!.Material.Texture;
            // An open bonus tile has a picture of its own, but a locked one looks the same as a
            // locked level.
            Assert.Equal(bonus[k - 1] == 1 ? LevelTileArt.Bonus : LevelTileArt.Locked, face);
        }
        Assert.Equal(badge1, app.Shows("Unlock1"));
        Assert.Equal(badge2, app.Shows("Unlock2"));

        app.Tap("LevelBtn2");
        app.Host.Step();
        // In the first row Level2 is locked, so the tap must leave the select screen in place.
        Assert.Equal(levels[1] == 1 ? "Level2" : "MainMenu", app.Scene);
    }

    [Theory]
    [InlineData("LevelBtn3")]
    [InlineData("UnlockBtn1")]
    public void A_locked_tile_wobbles_when_tapped_and_settles_back_where_it_was(string tile)
    {
        // Nothing is stored, so only Level1 is open and both tiles under test are locked.
        using var app = GameRig.ForApp();
        var sounds = new BlockGroupTests.SoundLog();
        app.World.Audio.Output = sounds;
        app.Load("MainMenu");
        var t = app.World.FindObject(tile)!.Transform;
        var rest = t.Position;
        app.Tap(tile);
        app.Host.StepFrames(3);
        Assert.NotEqual(rest.X, t.Position.X);
        // The tile is off its place at this moment. A shake that took its starting point from the
        // current position would settle beside the place kept in rest.
        app.Tap(tile);                                // a second tap mid-wobble
        app.Host.StepSeconds(LockedShake.Seconds + 0.1f);
        Assert.Equal(rest, t.Position);
        Assert.Equal("MainMenu", app.Scene);
        Assert.Equal(2, sounds.OneShots.Count(c => c == GameSounds.Refuse)); // and a soft sound each time
    }

    [Fact]
    public void Back_key_on_the_select_screen_goes_home()
    {
        using var app = GameRig.ForApp();
        app.Load("MainMenu");
        app.Host.PressKey(Key.Escape);
        app.Host.Step();
        Assert.Equal("Home", app.Scene);
    }

    /// <summary>Takes every dragon off the board and lets the status check judge it.</summary>
    [Theory]
    [InlineData("Level1", 0, "Level2", 2)]
    [InlineData("Level4", 0, "Unlock1", 4)]
    [InlineData("Unlock1", 1, "Level5", 5)]
    [InlineData("Level10", 1, "MainMenu", 10)]
    public void A_run_started_straight_in_a_level_goes_on_from_that_level(string scene, int bonusOpen, string next, int levelAfterNext)
    {
        using var app = GameRig.ForApp();
        PrefCodec.SetIntArray(app.Prefs, PrefKeys.LevelArray1, Open(10));
        PrefCodec.SetIntArray(app.Prefs, PrefKeys.UnlockArray1, [bonusOpen, bonusOpen]);
        app.Load(scene);
        // No tile was tapped, so the level number is still 0 and the way on has to come from the
        // scene itself. Next then sets it: Level4 leads to Unlock1 with level 4.
        Assert.Equal(0, LevelBtn.Current_Level);

        Win(app);
        app.Tap("NextLevelBtn");
        app.Host.Step();

        Assert.Equal(next, app.Scene);
        Assert.Equal(levelAfterNext, LevelBtn.Current_Level);
    }

    /// <summary>
    /// A bonus level counts as the level that opens it, so Unlock2 gives 7. Numbers outside the
    /// chain, a signed number, other scenes and null all give 0.
    /// </summary>
    [Theory]
    [InlineData("Level3", 3)]
    [InlineData("Unlock2", 7)]
    [InlineData("Level11", 0)]
    [InlineData("Level+1", 0)]
    [InlineData("MainMenu", 0)]
    [InlineData(null, 0)]
    public void Level_number_of_a_scene(string? scene, int level) => Assert.Equal(level, LevelProgress.LevelOfScene(scene));

    /// <summary>
    /// Wins the current scene without playing it. The dragons are destroyed and one frame is
    /// stepped before UpdateStatus looks at the board; the wait then outlasts the status delay, so
    /// the end message and the Next button are there when it returns.
    /// </summary>
    private static void Win(GameRig app)
    {
        foreach (var d in app.World.FindAll<Dragon>()) app.World.Destroy(d.Object);
        app.Host.Step();
        app.World.FindFirst<GamePlayManager>()!.UpdateStatus();
        app.Host.StepSeconds(GamePlayManager.StatusDelaySeconds + 0.2f);
    }
}
