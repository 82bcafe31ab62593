/*
 * Drives the built program from outside with text scripts, then judges each launch by its exit
 * code, its saved preferences and the colours in its screenshots. One ProgramRunner keeps one data
 * folder for a whole test, so launches made through the same runner share their preferences, while
 * each test starts as a new player. A launch has to end before its files are read. IsOrange and
 * IsGreen turn a single pixel into a yes or no about what is drawn there.
 */
using System.Text.Json;
using Loftwick.Desktop.Hosting;

namespace Loftwick.Desktop.Tests;

/// <summary>
/// A new player in the real window: privacy, home, sound, level select, a won level, the next level and
/// home again; then the next launch remembers it; and the exit prompt opens and closes on the home screen.
/// </summary>
public sealed class AppFlowWindowTests
{
    [SkippableFact]
    public void First_launch_to_a_won_level_and_home_then_the_next_launch_remembers_it()
    {
        ProgramRunner.RequireDisplay();
        using var run = new ProgramRunner();
        var home = run.PathOf("home.png");
        var select = run.PathOf("select.png");
        var won = run.PathOf("won.png");
        var first = run.RunScript($"""
            expect-scene Shell
            {Scripts.LaunchToHome}
            tap Sound
            wait 0.3
            screenshot {home}
            tap PlayButton
            wait 0.5
            expect-scene MainMenu
            screenshot {select}
            tap LevelBtn1
            wait 1.5
            expect-scene Level1
            {Scripts.WinLevel1}
            wait 4
            # the level end brings an interstitial in test mode; its close button sits top right
            wait-for-ad interstitial
            tap-at 455 52
            wait 0.5
            expect-text EndLvlMsg "Level Completed"
            screenshot {won}
            tap NextLevelBtn
            wait 1
            expect-scene Level2
            tap HomeButton
            wait 0.5
            expect-scene Home
            """);
        Assert.True(first.ExitCode == ExitCodes.Ok, first.ToString());

        // Read between the two launches, before the second one can write to the same preferences.
        using (var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(run.DataDir, DataFolder.PreferencesFile))))
        {
            // GetProperty throws on a missing key, so a value that was never saved fails the test
            // just as a wrong one does.
            var p = prefs.RootElement;
            Assert.Equal(1, p.GetProperty("isPolicyAccepted").GetInt32());
            Assert.Equal(1, p.GetProperty("Pellmire.Sound").GetInt32());
            // The script ends by leaving level 2 for home: the current score must then be 0 while
            // Old_Score holds the points won. Only their sign is checked, so a change to the
            // scoring does not break this.
            Assert.Equal(0, p.GetProperty("Pellmire.Score").GetInt32());
            Assert.True(p.GetProperty("Old_Score").GetInt32() > 0);
            // levels 1 and 2 open, bonus levels closed, in the stored array encoding
            Assert.Equal("AQEAAAABAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA=", p.GetProperty("LevelArray1").GetString());
            Assert.Equal("AQAAAAAAAAAA", p.GetProperty("UnlockArray1").GetString());
        }
        var homeShot = PngImage.Load(home);
        Assert.True(homeShot.DistinctColours() > 500, "the home screen looks blank");
        // The shot is taken after the tap on Sound, so orange here means that the tap switched it
        // on.
        Assert.True(IsOrange(homeShot[90, 598]), $"the sound button should show on: {homeShot[90, 598]}");
        Assert.True(PngImage.Load(won).DistinctColours() > 500, "the won level looks blank");

        // This script has no LaunchToHome steps: it reaches Home only if the accepted policy was
        // remembered, and Level2 only if the level won before is still open.
        var again = run.PathOf("again.png");
        var second = run.RunScript($"""
            wait 1.5
            expect-scene Home
            screenshot {again}
            tap PlayButton
            wait 0.5
            expect-scene MainMenu
            tap LevelBtn2
            wait 1
            expect-scene Level2
            """);
        Assert.True(second.ExitCode == ExitCodes.Ok, second.ToString());
        Assert.True(IsOrange(PngImage.Load(again)[90, 598]), "the next launch should keep the sound on");
    }

    /// <summary>
    /// The tap's x is the centre of the button described below: (320 + 65 * 1.15) * 540 / 480 =
    /// 444. Moving or resizing the button means working out the tap again.
    /// </summary>
    [SkippableFact]
    public void Escape_on_home_opens_the_exit_prompt_and_its_back_button_closes_it()
    {
        ProgramRunner.RequireDisplay();
        using var run = new ProgramRunner();
        var open = run.PathOf("prompt.png");
        var closed = run.PathOf("closed.png");
        // back button: reference (320, 500) on 480 x 800, 130 x 70 at 1.15, on a 540 x 960 window
        var result = run.RunScript($"""
            {Scripts.LaunchToHome}
            key Escape
            wait 0.3
            screenshot {open}
            tap-at 444 645
            wait 0.3
            screenshot {closed}
            expect-scene Home
            tap PlayButton
            wait 0.5
            expect-scene MainMenu
            """);
        Assert.True(result.ExitCode == ExitCodes.Ok, result.ToString());

        var prompt = PngImage.Load(open);
        var after = PngImage.Load(closed);
        // the play button's place: covered by the prompt's card, then green again
        var play = new System.Numerics.Vector2(170, 440);
        Assert.False(IsGreen(prompt[(int)play.X, (int)play.Y]), $"the prompt should cover the home panel: {prompt[170, 440]}");
        Assert.True(IsGreen(after[(int)play.X, (int)play.Y]), $"the home panel should be back: {after[170, 440]}");
        // The colour checks look at each shot alone; this one compares the two directly, so a
        // prompt that never opened or never closed cannot pass.
        Assert.True(PngImage.Difference(prompt, after, play, 20) > 25);
    }

    /// <summary>
    /// White fails on R - B (255 - 255 = 0) and pure yellow on G (255), while 255, 165, 0 passes.
    /// </summary>
    private static bool IsOrange(Raylib_cs.Color c) => c.R > 200 && c.R - c.B > 100 && c.G < 210;

    /// <summary>
    /// The caps on R and B keep out white and pale greys, whose G is high as well.
    /// </summary>
    private static bool IsGreen(Raylib_cs.Color c) => c.G > 140 && c.R < 130 && c.B < 130;
}
