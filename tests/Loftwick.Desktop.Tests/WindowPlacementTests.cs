/*
 * Checks that a window's kept placement is fitted to the monitors present, read back with care,
 * and used again at the next launch. The first two tests call WindowPlacement directly; the last
 * starts the real program twice on one data directory, with xdotool moving the window in between.
 */
using Loftwick.Desktop.Hosting;
using Loftwick.Desktop.Window;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Logging;

namespace Loftwick.Desktop.Tests;

public sealed class WindowPlacementTests
{
    /// <summary>
    /// Two monitors side by side: the second starts at x = 1920, where the first ends, and is
    /// slightly less tall.
    /// </summary>
    private static readonly Rect Left = new(0, 0, 1920, 1080), Right = new(1920, 0, 1280, 1024);

    /// <summary>
    /// Centring on the first monitor gives x = (1920 - 540) / 2 = 690 and y = (1080 - 960) / 2 =
    /// 60. The row at x = -700 ends at -160, so no part of it is visible.
    /// </summary>
    [Theory]
    [InlineData(100, 50, 540, 960, 100, 50, 540, 960)]       // on the first monitor: kept
    [InlineData(2000, 10, 540, 960, 2000, 10, 540, 960)]     // on the second: kept there
    [InlineData(5000, 3000, 540, 960, 690, 60, 540, 960)]    // its monitor is gone: centred on the first
    [InlineData(-700, 0, 540, 960, 690, 60, 540, 960)]       // off every left edge
    [InlineData(0, 0, 2500, 1400, 0, 0, 1920, 1080)]         // larger than any monitor: shrunk to the first
    public void A_kept_placement_lands_on_a_monitor(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var p = new WindowPlacement(x, y, w, h, false).OnMonitors([Left, Right]);
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh, false), p);
    }

    /// <summary>
    /// The second row is valid JSON, so it is turned down for its 10 x 10 size and not for its
    /// form.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"X\":0,\"Y\":0,\"Width\":10,\"Height\":10,\"Fullscreen\":false}")]
    public void A_damaged_or_tiny_placement_is_logged_and_the_default_window_opens(string text)
    {
        var path = Path.Combine(Path.GetTempPath(), $"loftwick-window-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, text);
        using var log = new LogCapture();
        // The file goes even when the assertion fails; its random name keeps parallel runs apart.
        try { Assert.Null(WindowPlacement.Load(path)); }
        finally { File.Delete(path); }
        Assert.True(log.Contains("the window opens at its default"));
    }

    [SkippableFact]
    public void The_window_opens_where_and_as_large_as_it_was_left()
    {
        ProgramRunner.RequireDisplay();
        InputLatchWindowTests.RequireXdotool();
        using var run = new ProgramRunner();
        // The script waits up to 60 s for the scene and leaves early if the program has died. It
        // waits for the resize to be logged before sending TERM, since the program must have seen
        // the new size to keep it. TERM has to end in a normal exit, as the placement file is
        // checked next.
        var first = run.RunDriven(["--data-dir", run.DataDir, "--scene", "Home", "--frames", "7200"], """
            for i in $(seq 600); do grep -q "Scene 'Home' loaded" "$LOG" 2>/dev/null && break; kill -0 $PROGRAM 2>/dev/null || exit 0; sleep 0.1; done
            w=$(xdotool search --pid $PROGRAM --name '^Loftwick$' | head -1)
            xdotool windowsize "$w" 600 800
            xdotool windowmove "$w" 50 40
            for i in $(seq 300); do grep -q "Window resized to 600 x 800" "$LOG" && break; sleep 0.1; done
            sleep 0.5
            kill -TERM $PROGRAM
            """);
        Assert.True(first.ExitCode == ExitCodes.Ok, first.ToString());
        Assert.True(File.Exists(Path.Combine(run.DataDir, WindowPlacement.FileName)), first.ToString());

        // the log file goes on from the first run: the second has loaded when its line is there twice
        var second = run.RunDriven(["--data-dir", run.DataDir, "--scene", "Home", "--frames", "7200"], """
            for i in $(seq 600); do [ "$(grep -c "Scene 'Home' loaded" "$LOG" 2>/dev/null)" -ge 2 ] && break; kill -0 $PROGRAM 2>/dev/null || exit 0; sleep 0.1; done
            sleep 0.5
            kill -TERM $PROGRAM
            """);
        Assert.True(second.ExitCode == ExitCodes.Ok, second.ToString());
        Assert.Contains("Window placed as last time: 600 x 800 at 50, 40.", second.All);
        Assert.Contains("Window open at 600 x 800", second.All);
    }
}
