/*
 * Runs the program twice on one data folder: a scripted run taps the rocket button and yields its
 * position, then xdotool double-clicks that point in a second run. The pointer stays put between
 * the two double clicks, so only the rocket's state differs. The shot count taken between them
 * goes to a file, and the log shows the final shot.
 */
using Loftwick.Desktop.Hosting;

namespace Loftwick.Desktop.Tests.Game;

/// <summary>The rocket under real clicks in the window: a double click on its button arms it and nothing more.</summary>
public sealed class RocketWindowTests
{
    /// <summary>
    /// Both runs get this address, so the scripted look and the clicked run start with the same ad
    /// setup.
    /// </summary>
    private static readonly Dictionary<string, string?> NoAds = new() { ["LOFTWICK_AD_SERVER_URL"] = "http://127.0.0.1:9" };

    [SkippableFact]
    public void A_double_click_on_the_rocket_button_arms_it_and_a_later_double_click_fires()
    {
        ProgramRunner.RequireDisplay();
        InputLatchWindowTests.RequireXdotool();
        using var run = new ProgramRunner();
        // a scripted look finds where the button shows
        var first = run.RunScript("wait 1\nexpect-scene Level3\ntap RocketBtn\nwait 0.3", ["--scene", "Level3"], NoAds);
        Assert.True(first.ExitCode == ExitCodes.Ok, first.ToString());
        var button = first.TapPoint("RocketBtn");

        var firedEarly = run.PathOf("fired-after-the-double-click-on-the-button.txt");
        // The log carries on from the scripted run, so the script counts the "First frame shown"
        // lines first and waits for one more. With $$ only double braces are filled in, which
        // leaves the shell's own braces alone. `grep -c` prints 0 but exits with 1 when nothing
        // matches, hence `|| true`.
        var result = run.RunDriven(["--data-dir", run.DataDir, "--scene", "Level3", "--frames", "3600"], $$"""
            # the scene takes presses from its first frame on
            n=$(grep -c "First frame shown" "$LOG")
            for i in $(seq 600); do [ $(grep -c "First frame shown" "$LOG") -gt $n ] && break; kill -0 $PROGRAM 2>/dev/null || exit 0; sleep 0.1; done
            w=$(xdotool search --pid $PROGRAM --name '^Loftwick$' | head -1)
            sleep 1
            xdotool mousemove --window "$w" {{button.X:0}} {{button.Y:0}}
            sleep 0.3
            xdotool click --repeat 2 --delay 90 1
            sleep 1
            { grep -c "Rocket fired" "$LOG" || true; } > {{firedEarly}}
            xdotool click --repeat 2 --delay 90 1
            for i in $(seq 600); do grep -q "Rocket fired" "$LOG" && break; kill -0 $PROGRAM 2>/dev/null || exit 0; sleep 0.1; done
            kill -TERM $PROGRAM
            """, NoAds);
        Assert.True(result.ExitCode == ExitCodes.Ok, result.ToString());
        // Zero shots a second after the first double click: its second press did not fire the
        // rocket.
        Assert.Equal("0", File.ReadAllText(firedEarly).Trim());
        var log = File.ReadAllText(Path.Combine(run.DataDir, DataFolder.LogFile));
        Assert.True(log.Contains("Rocket fired"), $"the second double click did not fire the rocket:\n{log}");
    }
}
