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

    [Theory]
    [InlineData(100, 50, 540, 960, 100, 50, 540, 960)]       // on the first monitor: kept
    [InlineData(2000, 10, 540, 960, 2000, 10, 518, 921)]     // on the second, taller than 90 % of it: made smaller, shape kept
    [InlineData(5000, 3000, 540, 960, 690, 60, 540, 960)]    // its monitor is gone: centred on the first
    [InlineData(-700, 0, 540, 960, 690, 60, 540, 960)]       // off every left edge
    [InlineData(0, 0, 2500, 1400, 0, 0, 1735, 972)]          // larger than any monitor: fitted to the one it is on
    [InlineData(1200, 600, 540, 960, 1200, 120, 540, 960)]   // its bottom below the screen: moved up onto it
    [InlineData(2100, 100, 960, 540, 2100, 100, 960, 540)]   // a landscape window that fits: kept
    public void A_kept_placement_lands_on_a_work_area(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var p = new WindowPlacement(x, y, w, h, false).FitTo([Left, Right]);
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh, false), p);
    }

    [Theory]
    [InlineData(1280, 1024, 0, 1, 518, 921, 381, 51)]       // 960 points are taller than 90 % of a 1024-pixel screen
    [InlineData(1280, 1024, 0, 2, 518, 921, 381, 51)]       // at twice the scale the window would be 1080 x 1920 pixels
    [InlineData(1366, 768, 0, 1, 388, 691, 489, 38)]        // a small laptop screen
    [InlineData(1920, 1080, 27, 1, 532, 947, 694, 80)]      // a panel takes the top 27 pixels
    [InlineData(2560, 1440, 0, 1, 540, 960, 1010, 240)]     // room to spare: the default size
    [InlineData(3840, 2160, 0, 2, 1080, 1920, 1380, 120)]   // a 4K screen at scale 2: the default size at that scale
    public void The_first_window_fits_the_work_area_in_portrait(int sw, int sh, int panel, int scale, int ew, int eh, int ex, int ey)
    {
        var area = new Rect(0, panel, sw, sh - panel);
        var p = WindowPlacement.Default(DesktopApp.DefaultWidth * scale, DesktopApp.DefaultHeight * scale, [area]);
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh, false), p);
        Assert.True(p.Height <= area.Height * 0.9 && p.Width <= area.Width && p.Y >= area.Y && p.Y + p.Height <= area.YMax, p.ToString());
    }

    [Theory]
    [InlineData("Xft.dpi:\t192\n", 2f)]
    [InlineData("Xft.antialias:\t1\nXft.dpi: 144\nXft.hinting:\t1\n", 1.5f)]
    [InlineData("Xft.dpi:\tlots\n", 1f)]
    [InlineData("Xft.dpi: 0\n", 1f)]
    [InlineData("", 1f)]
    public void The_desktop_scale_comes_from_its_dpi_resource(string resources, float scale) =>
        Assert.Equal(scale, X11Desktop.ScaleOf(System.Text.RegularExpressions.Regex.Unescape(resources)));

    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"X\":0,\"Y\":0,\"Width\":10,\"Height\":10,\"Fullscreen\":false}")]
    public void A_damaged_or_tiny_placement_is_kept_aside_and_the_default_window_opens(string text)
    {
        var dir = Directory.CreateTempSubdirectory("loftwick-window-").FullName;
        var path = Path.Combine(dir, WindowPlacement.FileName);
        File.WriteAllText(path, text);
        using var log = new LogCapture();
        try
        {
            Assert.Null(WindowPlacement.Load(path));
            // the save at exit writes a fresh file; the damaged one is still there to look at
            new WindowPlacement(1, 2, 540, 960, false).Save(path);
            var aside = Assert.Single(Directory.GetFiles(dir, WindowPlacement.FileName + ".damaged-*"));
            Assert.Equal(text, File.ReadAllText(aside));
            Assert.Equal(new WindowPlacement(1, 2, 540, 960, false), WindowPlacement.Load(path));
        }
        finally { Directory.Delete(dir, recursive: true); }
        Assert.True(log.Contains("kept aside as"));
        Assert.True(log.Contains("the window opens at its default"));
    }

    [SkippableFact]
    public void The_window_opens_where_and_as_large_as_it_was_left()
    {
        ProgramRunner.RequireDisplay();
        InputLatchWindowTests.RequireXdotool();
        using var run = new ProgramRunner();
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
        // opened at that size, not resized while it was being made: with no window manager that resize was lost
        Assert.Contains("Window open at 600 x 800 (render 600 x 800", second.All);
        Assert.DoesNotContain("was out of date", second.All);
    }
}
