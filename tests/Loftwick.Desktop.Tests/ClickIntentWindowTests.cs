/*
 * Plays the window with real pointer and key events from xdotool, run by a shell script beside the
 * program, and judges the result from the log and the files left behind. Where a click needs a
 * position, a scripted launch comes first and its TapPoint gives the place, which the shell script
 * then uses in a second launch. Both launches share the runner's data folder, and the log there
 * gathers the lines of both, so the scripts and asserts count matches where one launch alone could
 * supply them.
 */
using Loftwick.Desktop.Hosting;

namespace Loftwick.Desktop.Tests;

/// <summary>
/// Real clicks and keys in the window, where a resting pointer, a double click across a scene load and
/// presses made while a scene loads show their faults.
/// </summary>
public sealed class ClickIntentWindowTests
{
    // no ad configuration can be had: no interstitial comes between the level end and its message
    private static readonly Dictionary<string, string?> NoAds = new() { ["LOFTWICK_AD_SERVER_URL"] = "http://127.0.0.1:9" };

    /// <summary>
    /// The double click is 90 ms apart: its first click presses Next and loads level 2, and its
    /// second must not pop a block that now lies under the pointer.
    /// </summary>
    [SkippableFact]
    public void Next_shown_under_a_resting_pointer_stays_and_a_double_click_on_it_pops_nothing_on_the_next_level()
    {
        ProgramRunner.RequireDisplay();
        InputLatchWindowTests.RequireXdotool();
        using var run = new ProgramRunner();
        // a scripted first launch wins level 1 and reports where its blocks and Next show
        var first = run.RunScript($"""
            {Scripts.LaunchToHome}
            tap PlayButton
            wait 0.5
            tap LevelBtn1
            wait 1.5
            expect-scene Level1
            {Scripts.WinLevel1}
            wait 4
            expect-text EndLvlMsg "Level Completed"
            tap NextLevelBtn
            wait 1
            expect-scene Level2
            """, [], NoAds);
        Assert.True(first.ExitCode == ExitCodes.Ok, first.ToString());
        // These points are pixels of the first launch's window, so they hold in the second only
        // while both windows have the same size and layout.
        var next = first.TapPoint("NextLevelBtn");
        // Gives one shell line per winning block, in winning order, with coordinates rounded to
        // whole pixels. The $w is left for the shell, so these lines must be pasted in after the
        // script has set w. The pause of 1.5 seconds keeps one pop apart from the next.
        var clicks = string.Join("\n", Scripts.Level1WinningBlocks.Select(b => first.TapPoint(b)).Select(p => $"xdotool mousemove --window \"$w\" {p.X:0} {p.Y:0} click 1; sleep 1.5"));

        var shot = run.PathOf("level2.png");
        // With two dollar signs only double braces are filled in by C#, so the shell's own $ and
        // $( ) pass through untouched. A kill -0 that finds the program gone ends the script with
        // 0, which leaves the verdict to the asserts below.
        var result = run.RunDriven(["--data-dir", run.DataDir, "--scene", "Level1", "--frames", "7200", "--screenshot", shot], $$"""
            for i in $(seq 600); do grep -q "Scene 'Level1' loaded" "$LOG" 2>/dev/null && break; kill -0 $PROGRAM 2>/dev/null || exit 0; sleep 0.1; done
            w=$(xdotool search --pid $PROGRAM --name '^Loftwick$' | head -1)
            won=$(grep -c "Level1 judged: won" "$LOG")   # the first launch's
            sleep 1
            {{clicks}}
            # the pointer rests where Next will show, then leaves and comes back
            xdotool mousemove --window "$w" {{next.X:0}} {{next.Y:0}}
            for i in $(seq 100); do [ $(grep -c "Level1 judged: won" "$LOG") -gt $won ] && break; sleep 0.1; done
            sleep 1
            xdotool mousemove --window "$w" 20 900
            sleep 0.5
            xdotool mousemove --window "$w" {{next.X:0}} {{next.Y:0}}
            sleep 0.3
            xdotool click --repeat 2 --delay 90 1
            # a pop is judged once the board has settled, some seconds on
            for i in $(seq 150); do grep -q "Level2 judged" "$LOG" && break; sleep 0.1; done
            kill -TERM $PROGRAM
            """, NoAds);
        Assert.True(result.ExitCode == ExitCodes.Ok, result.ToString());
        var log = File.ReadAllText(Path.Combine(run.DataDir, DataFolder.LogFile));
        // One win comes from the scripted launch and one from the real clicks; a count of 1 would
        // mean that the clicks missed their blocks.
        Assert.Equal(2, System.Text.RegularExpressions.Regex.Count(log, "Level1 judged: won"));
        // Again one per launch: the scripted tap on Next, then the double click. A third would
        // mean that the second click loaded the level again.
        Assert.Equal(2, System.Text.RegularExpressions.Regex.Count(log, "Now showing scene 'Level2'"));
        // a status check is asked for by a pop only: none after the double click
        Assert.DoesNotContain("Level2 judged", log);
        Assert.True(PngImage.Load(shot).DistinctColours() > 500, "level 2 looks blank");
    }

    /// <summary>
    /// The runner's data folder is new and no scripted launch comes before, so the prompt is sure
    /// to be up. Return is sent just once: were the first press spent on showing a focus ring, Home
    /// would not appear, the wait would run out after about 60 seconds (600 * 0.1) and the log
    /// check would fail.
    /// </summary>
    [SkippableFact]
    public void Enter_on_the_first_launch_s_privacy_prompt_accepts_it_with_no_ring_shown_first()
    {
        ProgramRunner.RequireDisplay();
        InputLatchWindowTests.RequireXdotool();
        using var run = new ProgramRunner();
        var result = run.RunDriven(["--data-dir", run.DataDir, "--frames", "3600"], """
            for i in $(seq 600); do grep -q "Scene 'Shell' loaded" "$LOG" 2>/dev/null && break; kill -0 $PROGRAM 2>/dev/null || exit 0; sleep 0.1; done
            w=$(xdotool search --pid $PROGRAM --name '^Loftwick$' | head -1)
            # the splash goes after a second of frames and takes no press before
            for i in $(seq 600); do grep -q "Launch splash hidden" "$LOG" 2>/dev/null && break; kill -0 $PROGRAM 2>/dev/null || exit 0; sleep 0.1; done
            xdotool key --window "$w" Return
            for i in $(seq 600); do grep -q "Now showing scene 'Home'" "$LOG" && break; kill -0 $PROGRAM 2>/dev/null || exit 0; sleep 0.1; done
            kill -TERM $PROGRAM
            """, NoAds);
        Assert.True(result.ExitCode == ExitCodes.Ok, result.ToString());
        Assert.Contains("Now showing scene 'Home'", File.ReadAllText(Path.Combine(run.DataDir, DataFolder.LogFile)));
    }

    /// <summary>
    /// The question must not be answered by the second half of the click that raised it, yet a
    /// separate click one second later on the same spot must delete.
    /// </summary>
    [SkippableFact]
    public void A_double_click_on_delete_only_asks_and_a_later_click_deletes()
    {
        ProgramRunner.RequireDisplay();
        InputLatchWindowTests.RequireXdotool();
        using var run = new ProgramRunner();
        var levels = Path.Combine(run.DataDir, "levels");
        Directory.CreateDirectory(levels);
        var level = Path.Combine(levels, "Nest.txt");
        // Written before any launch, so that the list has a first entry and with it a Delete0 to
        // find.
        File.WriteAllText(level, "board:\n. D\nR R\n");
        // a scripted look finds where Delete shows (its tap only asks)
        var first = run.RunScript("wait 1\nexpect-scene MyLevels\ntap Delete0\nwait 0.3", ["--scene", "MyLevels"], NoAds);
        Assert.True(first.ExitCode == ExitCodes.Ok, first.ToString());
        var delete = first.TapPoint("Delete0");

        // Holds a listing of the levels folder made between the double click and the later click.
        // By the end the level should be gone, so only this can show that it outlived the double
        // click.
        var kept = run.PathOf("kept-after-double-click.txt");
        // The log already has the scripted launch's MyLevels line, so the script notes the count
        // as n and waits for one more.
        var result = run.RunDriven(["--data-dir", run.DataDir, "--scene", "MyLevels", "--frames", "3600"], $$"""
            n=$(grep -c "Scene 'MyLevels' loaded" "$LOG")
            for i in $(seq 600); do [ $(grep -c "Scene 'MyLevels' loaded" "$LOG") -gt $n ] && break; kill -0 $PROGRAM 2>/dev/null || exit 0; sleep 0.1; done
            w=$(xdotool search --pid $PROGRAM --name '^Loftwick$' | head -1)
            sleep 1
            xdotool mousemove --window "$w" {{delete.X:0}} {{delete.Y:0}}
            sleep 0.3
            xdotool click --repeat 2 --delay 90 1
            sleep 1
            ls {{levels}} > {{kept}}
            xdotool click 1
            sleep 1
            kill -TERM $PROGRAM
            """, NoAds);
        Assert.True(result.ExitCode == ExitCodes.Ok, result.ToString());
        // An exact match also shows that nothing else was in the folder; Trim drops the newline
        // that ls adds.
        Assert.Equal("Nest.txt", File.ReadAllText(kept).Trim());
        Assert.False(File.Exists(level), "a click a second after the question did not delete");
    }
}
