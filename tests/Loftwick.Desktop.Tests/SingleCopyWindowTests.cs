/*
 * Drives a real window through a shell script and reads the outcome back from the lines the script
 * echoes. The first copy runs throughout while a second launch, a headless run and a run on
 * another data folder come and go; then it is killed and a last launch follows. The assertions run
 * only after the whole script has ended.
 */
using System.Text.RegularExpressions;
using Loftwick.Desktop.Hosting;

namespace Loftwick.Desktop.Tests;

/// <summary>One copy of the game per data folder: a second launch brings the first window forward and ends.</summary>
public sealed class SingleCopyWindowTests
{
    [SkippableFact]
    public void A_second_launch_brings_the_first_window_forward_and_a_killed_copy_leaves_no_lock()
    {
        ProgramRunner.RequireDisplay();
        InputLatchWindowTests.RequireXdotool();
        using var run = new ProgramRunner();
        // The second, headless and third launches share this command, so they meet the first
        // copy's data folder; the quotes keep a path with spaces as one shell word.
        var program = $"dotnet '{ProgramRunner.ProgramPath}' --data-dir '{run.DataDir}'";
        var other = run.PathOf("elsewhere");
        // Wait loops give up quietly, and a program that dies before its first frame ends the
        // script with 0, so a failure shows as a missing line in the assertions below.
        var result = run.RunDriven(["--data-dir", run.DataDir, "--scene", "Home", "--frames", "7200"], $"""
            for i in $(seq 600); do grep -q "First frame shown" "$LOG" 2>/dev/null && break; kill -0 $PROGRAM 2>/dev/null || exit 0; sleep 0.1; done
            w=$(xdotool search --pid $PROGRAM --name '^Loftwick$' | head -1)
            # the keyboard goes elsewhere, as when the player works in another window
            xdotool windowfocus $(xdotool search --maxdepth 0 "" 2>/dev/null | head -1)
            for i in $(seq 100); do grep -q "Window lost the keyboard" "$LOG" && break; sleep 0.1; done
            {program} --scene Home > second.out 2>&1; echo "SECOND EXIT $?"; cat second.out
            echo "FOCUS $(xdotool getwindowfocus) WINDOW $w"
            for i in $(seq 100); do grep -q "Window has the keyboard again" "$LOG" && break; sleep 0.1; done
            # a run without a window, and a copy on another data folder, are not held back
            {program} --headless --frames 5 > /dev/null 2>&1; echo "HEADLESS EXIT $?"
            dotnet '{ProgramRunner.ProgramPath}' --data-dir '{other}' --frames 5 > /dev/null 2>&1; echo "ELSEWHERE EXIT $?"
            # a crash: the lock goes with the process
            kill -KILL $PROGRAM; wait $PROGRAM
            {program} --frames 5 > third.out 2>&1; echo "THIRD EXIT $?"; cat third.out
            exit 0
            """);
        var all = result.All;
        Assert.Contains("SECOND EXIT 0", all);
        Assert.True(all.Contains("Loftwick is already running; its window is brought forward."), result.ToString());
        var focus = Regex.Match(all, @"FOCUS (\d+) WINDOW (\d+)");
        Assert.True(focus.Success && focus.Groups[1].Value == focus.Groups[2].Value, $"the first window did not get the keyboard back\n{result}");
        // The script's wait for this line may run out after 100 tries of 0.1 s, so the log itself
        // is checked here.
        Assert.Contains("Window has the keyboard again", File.ReadAllText(Path.Combine(run.DataDir, DataFolder.LogFile)));
        Assert.Contains("HEADLESS EXIT 0", all);
        Assert.Contains("ELSEWHERE EXIT 0", all);
        Assert.Contains("THIRD EXIT 0", all);
        // Of the later launches only the third has its output echoed, so a second match would mean
        // the killed copy's lock still held it back.
        Assert.Single(Regex.Matches(all, "already running"));
    }
}
