/*
 * Drives the real window with xdotool and checks what the program made of each click and key.
 * RunDriven runs the program with a shell script beside it, which follows the program through $LOG
 * and $PROGRAM: it waits for the scene to load, finds the window, sends the input and ends the
 * program with SIGTERM. The tests then judge the program's printed lines or its screenshot.
 */
using System.Text.RegularExpressions;
using Loftwick.Desktop.Hosting;

namespace Loftwick.Desktop.Tests;

/// <summary>
/// Instant clicks and key taps sent to the real window, whose press and release come a millisecond apart, as a
/// light touchpad tap does: every one must reach the game, as a press frame and then a release frame.
/// </summary>
public sealed class InputLatchWindowTests
{
    /// <summary>
    /// Spaced counts the clicks or taps sent one at a time with a pause between; Burst counts the
    /// clicks that follow 5 ms apart, so that at 60 frames a second several fall within one frame.
    /// Scripts and expected counts share both, so a change here keeps them in step.
    /// </summary>
    private const int Spaced = 8, Burst = 5;

    // both ways of hearing events: the window's own callbacks, and the X server's raw events it falls back on
    [SkippableTheory]
    [InlineData("hook", "every key and button event is latched as it arrives")]
    [InlineData("raw", "latched from the X server's raw events")]
    public void Every_instant_click_and_key_tap_reaches_the_game_in_order(string mode, string logged)
    {
        ProgramRunner.RequireDisplay();
        RequireXdotool();
        using var run = new ProgramRunner();
        var shot = run.PathOf("counts.png");
        // The script polls for about a minute (600 times 0.1 s) and leaves early if the program
        // has died, so that the exit code below tells the story. The frame limit ends a run that
        // is never killed. With $$ only double braces are filled in by C#, and the shell's own $
        // and single braces pass through.
        var result = run.RunDriven(["--data-dir", run.DataDir, "--scene", "InputCheck", "--frames", "7200", "--screenshot", shot], $$"""
            ready() { grep -q "Scene 'InputCheck' loaded" "$LOG" 2>/dev/null; }
            for i in $(seq 600); do ready && break; kill -0 $PROGRAM 2>/dev/null || exit 0; sleep 0.1; done
            w=$(xdotool search --pid $PROGRAM --name '^Loftwick$' | head -1)
            xdotool mousemove --window "$w" 270 480
            sleep 0.5
            for i in $(seq {{Spaced}}); do xdotool click 1; sleep 0.1; done
            xdotool click --repeat {{Burst}} --delay 5 1
            sleep 0.2
            for i in $(seq {{Spaced}}); do xdotool key Return; sleep 0.1; done
            for i in $(seq {{Spaced}}); do xdotool key Escape; sleep 0.1; done
            xdotool key --delay 5 space space Tab p z r h
            sleep 1
            kill -TERM $PROGRAM
            """, new Dictionary<string, string?> { ["LOFTWICK_INPUT_EVENTS"] = mode });
        // Ok after the script's SIGTERM means that the program took the signal as an orderly quit.
        Assert.True(result.ExitCode == ExitCodes.Ok, result.ToString());
        // The logged line names the source of events in use, so a "raw" run that used the window's
        // callbacks instead cannot pass unnoticed.
        Assert.Contains(logged, result.All);

        // A line ending in "input check: action Tap 13" gives What "action Tap" and N 13. The list
        // keeps the order of printing, which the check on clicks needs.
        var counted = Regex.Matches(result.All, @"input check: (?<what>[A-Za-z ]+?) (?<n>\d+)\s*$", RegexOptions.Multiline)
            .Select(m => (What: m.Groups["what"].Value, N: int.Parse(m.Groups["n"].Value))).ToList();
        // The printed numbers are running totals, so the highest is the final count; a name that
        // was never printed gives 0.
        int Last(string what) => counted.Where(c => c.What == what).Select(c => c.N).DefaultIfEmpty(0).Max();
        // One key can raise both a key count and an action count: each Return is Enter and
        // Confirm, and the two spaces also confirm, which makes 8 + 2 = 10. Clicks come to 8 + 5 =
        // 13.
        var expected = new Dictionary<string, int>
        {
            ["press"] = Spaced + Burst,
            ["release"] = Spaced + Burst,
            ["action Tap"] = Spaced + Burst,
            ["key Enter"] = Spaced,
            ["key Escape"] = Spaced,
            ["action Back"] = Spaced,
            ["action Confirm"] = Spaced + 2,
            ["key Space"] = 2,
            ["action Next"] = 1,
            ["action Pause"] = 1,
            ["action Undo"] = 1,
            ["action Restart"] = 1,
            ["action Hint"] = 1,
        };
        var seen = expected.ToDictionary(e => e.Key, e => Last(e.Key));
        Assert.True(expected.All(e => seen[e.Key] == e.Value),
            "seen / sent: " + string.Join(", ", expected.Select(e => $"{e.Key} {seen[e.Key]}/{e.Value}")) + "\n" + result);

        // each click is a press frame, then its release, before the next press
        var clicks = counted.Where(c => c.What is "press" or "release").Select(c => c.What).ToList();
        // Totals alone would also match two presses followed by two releases, so the whole
        // sequence of 26 entries is compared.
        Assert.Equal(Enumerable.Range(0, Spaced + Burst).SelectMany(_ => new[] { "press", "release" }), clicks);
        Assert.True(PngImage.Load(shot).DistinctColours() > 50, "the counts screen looks blank");
    }

    [SkippableFact]
    public void Instant_clicks_on_help_and_quick_escapes_on_the_home_screen_each_count()
    {
        ProgramRunner.RequireDisplay();
        RequireXdotool();
        using var run = new ProgramRunner();
        // the first launch accepts the privacy terms and finds where "?" shows
        var first = run.RunScript($"""
            expect-scene Shell
            {Scripts.LaunchToHome}
            tap HelpButton
            wait 0.3
            key Escape
            wait 0.3
            """);
        Assert.True(first.ExitCode == ExitCodes.Ok, first.ToString());
        // The second run starts straight in Home and takes no named taps, so the button's position
        // has to come from this first run.
        var help = first.TapPoint("HelpButton");

        // Each "?" opens help and each Escape closes it again. A lost click would leave Escape to open the exit
        // prompt, under which "?" can no longer be reached; so help shows at the end only if none was lost.
        var shot = run.PathOf("help.png");
        var result = run.RunDriven(["--data-dir", run.DataDir, "--scene", "Home", "--frames", "7200", "--screenshot", shot], $$"""
            for i in $(seq 600); do grep -q "Scene 'Home' loaded" "$LOG" 2>/dev/null && break; kill -0 $PROGRAM 2>/dev/null || exit 0; sleep 0.1; done
            w=$(xdotool search --pid $PROGRAM --name '^Loftwick$' | head -1)
            xdotool mousemove --window "$w" {{help.X}} {{help.Y}}
            sleep 0.5
            for i in $(seq {{Spaced}}); do xdotool click 1; sleep 0.2; xdotool key Escape; sleep 0.2; done
            xdotool click 1
            sleep 1
            kill -TERM $PROGRAM
            """);
        Assert.True(result.ExitCode == ExitCodes.Ok, result.ToString());
        // Eight clicks each undone by an Escape leave help closed, and the ninth opens it. A light
        // pixel at the centre, with red and green above 200, is taken as the help panel.
        var centre = PngImage.Load(shot)[270, 600];
        Assert.True(centre.R > 200 && centre.G > 200, $"help should show after {Spaced + 1} clicks on \"?\" and {Spaced} Escapes, but the screen centre is {centre}");
    }

    [SkippableFact]
    public void Every_instant_f11_and_alt_enter_tap_toggles_fullscreen()
    {
        ProgramRunner.RequireDisplay();
        RequireXdotool();
        using var run = new ProgramRunner();
        // xdotool sends keys to whichever window has the focus, so the script waits for the focus
        // first. The 0.7 s pauses let one change of window finish before the next tap.
        var result = run.RunDriven(["--data-dir", run.DataDir, "--scene", "InputCheck", "--frames", "7200"], """
            for i in $(seq 600); do grep -q "Scene 'InputCheck' loaded" "$LOG" 2>/dev/null && break; kill -0 $PROGRAM 2>/dev/null || exit 0; sleep 0.1; done
            w=$(xdotool search --pid $PROGRAM --name '^Loftwick$' | head -1)
            xdotool windowfocus --sync "$w"
            sleep 0.5
            for i in 1 2 3; do xdotool key F11; sleep 0.7; done
            for i in 1 2 3; do xdotool key alt+Return; sleep 0.7; done
            kill -TERM $PROGRAM
            """);
        Assert.True(result.ExitCode == ExitCodes.Ok, result.ToString());
        var toggles = Regex.Matches(result.All, @"Window (fills its monitor|is a window again)").Select(m => m.Groups[1].Value).ToList();
        // Three F11 and three Alt+Enter taps should print six lines. Only the first two are
        // compared in order: to full screen, then back.
        Assert.True(toggles.Count == 6, $"{toggles.Count} of 6 taps toggled:\n{result}");
        Assert.Equal(["fills its monitor", "is a window again"], toggles.Take(2));
    }

    internal static void RequireXdotool()
    {
        // Only these two folders are searched, not PATH, so a copy elsewhere counts as missing.
        if (File.Exists("/usr/bin/xdotool") || File.Exists("/usr/local/bin/xdotool")) return;
        const string why = "xdotool is not installed (apt-get install xdotool)";
        // A skipped test does not fail a build, so in CI a missing tool is made a failure.
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            Assert.Fail("Window tests must run in CI: " + why);
        // Skip.If works by throwing, so callers must be SkippableFact or SkippableTheory tests;
        // under a plain Fact the skip would count as a failure.
        Skip.If(true, why);
    }
}
