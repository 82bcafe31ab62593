/*
 * Each test starts the program through ProgramRunner, with a script or plain options, and judges
 * it from outside by exit code, screenshots, log and data folder. The exit code is checked before
 * any picture is loaded, so a failed script step is reported with the run's output and not as a
 * missing image. Pixel checks use thresholds and colour comparisons, not exact reference pictures.
 */
using Loftwick.Desktop.Hosting;

namespace Loftwick.Desktop.Tests;

/// <summary>The real program in a real window: the demo draws a scene, and a scripted tap pops the box drawn there.</summary>
public sealed class DemoWindowTests
{
    [SkippableFact]
    public void A_tap_on_a_drawn_box_pops_it_on_screen()
    {
        ProgramRunner.RequireDisplay();
        using var run = new ProgramRunner();
        var before = run.PathOf("before.png");
        var after = run.PathOf("after.png");
        var result = run.RunScript($"""
            # let the boxes come to rest, then pop one
            wait 1.5
            screenshot {before}
            tap Box14
            wait-frames 3
            screenshot {after}
            expect-scene Demo
            expect-text Title "1 popped"
            """, "--scene", "Demo");

        Assert.True(result.ExitCode == ExitCodes.Ok, result.ToString());
        var a = PngImage.Load(before);
        var b = PngImage.Load(after);
        Assert.Equal((540, 960), (a.Width, a.Height));
        Assert.True(a.DistinctColours() > 500, $"the frame looks blank: {a.DistinctColours()} colours");
        // The point comes from the run's own record of the tap, so the comparison follows the box
        // wherever the scene drew it.
        var tap = result.TapPoint("Box14");
        var changed = PngImage.Difference(a, b, tap, 12);
        Assert.True(changed > 25, $"the tapped box at {tap} did not visibly pop (mean change {changed:0.0})");
        // A control spot in the same column, 20 pixels above the bottom edge of the 960-pixel
        // picture. If the tap spot changed by 40, this one must change by less than 20, which
        // rules out a redraw or shift of the whole frame.
        var far = PngImage.Difference(a, b, new System.Numerics.Vector2(tap.X, 940), 12);
        Assert.True(far < changed / 2, $"the whole frame changed, not the tapped box (far {far:0.0}, at tap {changed:0.0})");
    }

    [SkippableFact]
    public void Turning_the_screen_resizes_the_window_and_the_picture_follows()
    {
        ProgramRunner.RequireDisplay();
        using var run = new ProgramRunner();
        var landscape = run.PathOf("landscape.png");
        var portrait = run.PathOf("portrait.png");
        // the demo turns the screen on Tab
        var result = run.RunScript($"""
            wait-frames 5
            key Tab
            wait-frames 5
            screenshot {landscape}
            key Tab
            wait-frames 5
            screenshot {portrait}
            """, "--scene", "Demo");

        Assert.True(result.ExitCode == ExitCodes.Ok, result.ToString());
        var l = PngImage.Load(landscape);
        Assert.Equal((960, 540), (l.Width, l.Height));
        // drawn over the whole new shape: sky at the top corners, grass at the bottom ones
        foreach (var (x, y) in new[] { (5, 5), (954, 5) }) Assert.True(l[x, y].B > l[x, y].G, $"no sky at {x},{y}: {l[x, y]}");
        // Row 534 is close to the last one, 539, so a picture still drawn at the old shape would
        // miss these corners.
        foreach (var (x, y) in new[] { (5, 534), (954, 534) }) Assert.True(l[x, y].G > l[x, y].B, $"no grass at {x},{y}: {l[x, y]}");
        Assert.Equal((540, 960), (PngImage.Load(portrait).Width, PngImage.Load(portrait).Height));
    }

    [SkippableFact]
    public void Frames_and_screenshot_options_end_the_run_with_a_picture()
    {
        ProgramRunner.RequireDisplay();
        using var run = new ProgramRunner();
        var shot = run.PathOf("shots/last.png");
        // No script and no scene are given: the frame limit alone ends the run, and the picture
        // must still be written.
        var result = run.Run(["--data-dir", run.DataDir, "--frames", "20", "--screenshot", shot]);

        Assert.True(result.ExitCode == ExitCodes.Ok, result.ToString());
        Assert.True(PngImage.Load(shot).DistinctColours() > 500);
        Assert.True(File.Exists(Path.Combine(run.DataDir, "device-id")));
        Assert.Contains("Window open at 540 x 960", File.ReadAllText(Path.Combine(run.DataDir, DataFolder.LogFile)));
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_screenshot_that_cannot_be_written_fails_the_run(bool fromScript)
    {
        ProgramRunner.RequireDisplay();
        using var run = new ProgramRunner();
        // A plain file named like the parent folder makes the path impossible to create, whatever
        // rights the test runs with.
        File.WriteAllText(run.PathOf("blocker"), "a file where the folder would go");
        var shot = run.PathOf("blocker/shot.png");
        // The script command and the command-line option are separate ways to ask for a picture;
        // both must end in the same exit code and message.
        var result = fromScript
            ? run.RunScript($"screenshot {shot}\nwait-frames 2\n", "--scene", "Demo")
            : run.Run(["--data-dir", run.DataDir, "--scene", "Demo", "--frames", "5", "--screenshot", shot]);

        Assert.True(result.ExitCode == ExitCodes.ScriptFailed, result.ToString());
        Assert.Contains($"The screenshot {shot} could not be written", result.Error);
    }
}
