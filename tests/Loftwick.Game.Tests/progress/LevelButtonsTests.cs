/*
 * Drives a level's corner buttons in a running app rig and checks what each tap leaves in the
 * preferences, the loaded scene and the static game state. Most tests take a rig with Level1
 * already loaded from LevelApp, set stored or static values, tap a button by its object name and
 * read the result. Run score, sound flag and level number are static members, so they are shared
 * between tests; the "Game" collection keeps its tests from running in parallel with one another.
 * The remaining tests measure the buttons on screen and inspect the pixels of the locked tile
 * picture.
 */
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Physics;
using Loftwick.Engine.Widgets;
using Loftwick.Game.Core;
using Loftwick.Game.Game;
using Loftwick.Game.Progress;
using Loftwick.Game.Shell;

namespace Loftwick.Game.Tests.Progress;

[Collection("Game")]
public sealed class LevelButtonsTests
{
    /// <summary>
    /// A null best means the key is not written at all. That is why (0, null, null) asks for the
    /// key to stay absent, while (0, 0, 0) asks for it to stay present with 0.
    /// </summary>
    [Theory]
    [InlineData(0, null, null)]     // nothing to keep
    [InlineData(150, 150, 150)]     // a tie is not a new best
    [InlineData(151, 150, 151)]
    [InlineData(40, null, 40)]
    [InlineData(0, 0, 0)]
    [InlineData(700, 500, 700)]
    public void Home_button_ends_the_run_and_keeps_only_a_strictly_better_stored_run_score(int run, int? best, int? bestAfter)
    {
        using var app = LevelApp();
        app.Prefs.SetInt(PrefKeys.Score, run);
        if (best is { } b) app.Prefs.SetInt(PrefKeys.OldScore, b);
        GamePlayManager._currentscore = 0;              // as after a relaunch in the middle of a run

        app.Tap("HomeButton");

        Assert.Equal("Home", app.Scene);
        Assert.Equal(0, app.Prefs.GetInt(PrefKeys.Score));
        Assert.Equal(bestAfter != null, app.Prefs.HasKey(PrefKeys.OldScore));
        if (bestAfter is { } a) Assert.Equal(a, app.Prefs.GetInt(PrefKeys.OldScore));
        // Opens the preference file afresh, so a new best has to be on disk and not only in
        // memory. Rows whose best does not change skip this step; 40 over null counts as a change.
        if (bestAfter is { } written && written != best) Assert.Equal(written, PreferenceStore.Open(app.Prefs.FilePath!).GetInt(PrefKeys.OldScore));
        Assert.Equal(run, GamePlayManager._currentscore); // what the submission panel offers
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void A_run_started_in_a_level_keeps_the_stored_sound_choice(int stored)
    {
        // The rig is built without LevelApp because the stored choice must be in place before
        // Level1 loads.
        using var app = GameRig.ForApp();
        app.Prefs.SetInt(PrefKeys.Sound, stored);
        app.Load("Level1");
        app.Host.StepFrames(5);
        Assert.Equal(stored, app.Prefs.GetInt(PrefKeys.Sound));
        Assert.Equal(stored == 0, app.World.Audio.Paused);
        Assert.Equal(stored == 1 ? "sound_on" : "sound_off", app.World.FindObject("Sound")!.GetComponent<UiSprite>()!.SpriteName);
    }

    [Fact]
    public void In_level_sound_button_switches_the_game_wide_flag_so_the_choice_holds()
    {
        using var app = LevelApp();
        // Puts sound on before the level is loaded again, so the test starts from a known state
        // whatever an earlier test left in the static flag.
        Home._soundOn = true;
        Home.ActivateSounds(true);
        app.Load("Level1");
        Assert.Equal("sound_on", app.World.FindObject("Sound")!.GetComponent<UiSprite>()!.SpriteName);
        var music = app.World.FindFirst<GamePlayManager>()!.GetComponent<AudioSource>()!;
        Assert.Equal(1f, music.Volume);

        app.Tap("SoundButton");
        app.Host.StepFrames(3);                       // the level controller re-applies the game-wide flag each frame

        // Had the tap only muted the music source, the frames stepped above would have turned it
        // up again from a flag that was still true.
        Assert.False(Home._soundOn);
        Assert.Equal(0f, music.Volume);
        Assert.Equal(0, app.Prefs.GetInt(PrefKeys.Sound));
        Assert.True(app.World.Audio.Paused);
        Assert.Equal("sound_off", app.World.FindObject("Sound")!.GetComponent<UiSprite>()!.SpriteName);
    }

    [Theory]
    [InlineData("Level1", 540, 960)]
    [InlineData("Level10", 540, 960)]
    [InlineData("Unlock2", 540, 960)]
    [InlineData("Level10", 1080, 1920)]
    [InlineData("Level1", 960, 540)]
    public void Corner_buttons_keep_one_screen_size_in_every_level_and_stay_clear_of_the_wall(string scene, int w, int h)
    {
        using var app = GameRig.ForApp(width: w, height: h);
        app.Load(scene);
        var cam = Camera.Main(app.World)!;
        // Scale at which the 540 x 960 reference box fits the window: 1080 x 1920 gives 2, and 960
        // x 540 gives min(1.78, 0.5625) = 0.5625.
        var k = Math.Min(w / 540f, h / 960f);
        // Centres in reference units. w / k is the window's width in those units, so the
        // right-hand pair is measured from the right edge: 419 and 494 in a 540 wide window.
        var expected = new Dictionary<string, System.Numerics.Vector2>
        {
            ["ReplayButton"] = new(46, 53),
            ["HomeButton"] = new(121, 53),
            ["QuitButton"] = new(w / k - 121, 53),
            ["SoundButton"] = new(w / k - 46, 53),
        };
        // Colliders without a ScreenAnchor count as wall. A button lacking its anchor would land
        // in this list and fail against its own depth range. The list must not be empty, because
        // Assert.All passes on an empty one.
        var wall = app.World.FindAll<Collider>().Where(c => c.Object.GetComponent<ScreenAnchor>() == null).ToList();
        Assert.NotEmpty(wall);
        foreach (var (name, centre) in expected)
        {
            var o = app.World.FindObject(name)!;
            // Two opposite corners are projected and their distance is the size on screen: 62
            // reference pixels, give or take one, so 122 to 126 pixels at k = 2.
            var half = o.Transform.LossyScale / 2;
            var a = cam.WorldToScreenPoint(o.Transform.Position - half);
            var b = cam.WorldToScreenPoint(o.Transform.Position + half);
            Assert.InRange(Math.Abs(b.X - a.X), 61 * k, 63 * k);
            Assert.InRange(Math.Abs(b.Y - a.Y), 61 * k, 63 * k);
            var at = cam.WorldToScreenPoint(o.Transform.Position);
            Assert.InRange(at.X, (centre.X - 1) * k, (centre.X + 1) * k);
            Assert.InRange(at.Y, (centre.Y - 1) * k, (centre.Y + 1) * k);
            var depth = o.GetComponent<Collider>()!.DepthRange;
            // The two depth ranges must be strictly apart, with the button wholly in front or
            // wholly behind; ranges that merely touch fail.
            Assert.All(wall, c => Assert.True(depth.Max < c.DepthRange.Min || depth.Min > c.DepthRange.Max, $"{name} overlaps {c.Object.Name} in depth"));
        }
    }

    [Fact]
    public void Replay_reloads_the_level_and_keeps_the_level_number()
    {
        using var app = LevelApp();
        LevelBtn.Current_Level = 3;
        // Level1 is already loaded, so the scene name alone could not show a reload. The count is
        // taken after that first load, and one more means exactly one reload.
        var loads = app.World.Scenes.LoadCount;
        app.Tap("ReplayButton");
        Assert.Equal("Level1", app.Scene);
        Assert.Equal(loads + 1, app.World.Scenes.LoadCount);
        Assert.Equal(3, LevelBtn.Current_Level);
    }

    [Fact]
    public void Sound_flag_rewritten_every_frame_costs_no_disk_write()
    {
        using var app = LevelApp();
        Home.ActivateSounds(false);
        // Writes out the change to false first, so the count taken next covers only the 120
        // repeats of the same value and the final SaveIfChanged.
        app.Prefs.Save();
        var writes = app.Prefs.WriteCount;
        for (var i = 0; i < 120; i++) { Home.ActivateSounds(false); app.Host.Step(); }
        app.Prefs.SaveIfChanged();
        Assert.Equal(writes, app.Prefs.WriteCount);
    }

    /// <summary>
    /// The caller owns the rig and must dispose it. Level1 is loaded before it is returned, so a
    /// preference that has to be read during loading must be set on a rig built directly.
    /// </summary>
    private static GameRig LevelApp()
    {
        var app = GameRig.ForApp();
        app.Load("Level1");
        return app;
    }

    [Fact]
    public void A_locked_tile_s_edges_hold_only_its_own_grey()
    {
        // the tile's top face shows the picture's bottom rows: no gold of the padlock may lie there
        var t = Loftwick.Game.Art.LevelTileArt.Locked;
        // Covers the last tenth of the rows; for a height of 128 that is y = 115 to 127.
        for (var y = t.Height * 9 / 10; y < t.Height; y++)
            for (var x = 0; x < t.Width; x++)
            {
                var c = t.GetPixel(x, y);
                // The gap between the strongest and weakest channel is 0 for pure grey and large
                // for gold: (0.9, 0.7, 0.2) gives 0.7. Nearly transparent pixels pass whatever
                // their colour.
                var spread = MathF.Max(c.R, MathF.Max(c.G, c.B)) - MathF.Min(c.R, MathF.Min(c.G, c.B));
                Assert.True(c.A < 0.1f || spread < 0.15f, $"a coloured pixel {c} at {x}, {y} on the locked tile's edge");
            }
    }
}
