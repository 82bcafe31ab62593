using System.Text.RegularExpressions;
using Loftwick.Desktop.Hosting;
using Loftwick.Desktop.Window;

namespace Loftwick.Desktop.Tests;

/// <summary>The first window, a restored one and a turned one, on screens of other sizes and scales than ours.</summary>
public sealed class ScreenFitWindowTests
{
    /// <summary>The X window's place and size, as xdotool reports it, printed by a driver as "GEOMETRY tag X Y W H".</summary>
    private const string PrintGeometry = """
        geometry() { eval "$(xdotool getwindowgeometry --shell "$w")"; echo "GEOMETRY $1 $X $Y $WIDTH $HEIGHT"; }
        """;

    private static (int X, int Y, int W, int H) Geometry(ProgramResult result, string tag)
    {
        var m = Regex.Match(result.All, $@"GEOMETRY {tag} (-?\d+) (-?\d+) (\d+) (\d+)");
        Assert.True(m.Success, $"no geometry '{tag}' in:\n{result}");
        return (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value), int.Parse(m.Groups[3].Value), int.Parse(m.Groups[4].Value));
    }

    [SkippableTheory]
    [InlineData("1280x1024", 96)]
    [InlineData("1280x1024", 192)]
    [InlineData("1366x768", 96)]
    public void The_first_window_fits_the_screen_in_portrait_with_the_privacy_prompt_on_it(string screen, int dpi)
    {
        ProgramRunner.RequireDisplay();
        InputLatchWindowTests.RequireXdotool();
        ProgramRunner.RequireTool("xrdb", "x11-xserver-utils");
        using var run = new ProgramRunner { ScreenSize = screen, XResources = $"Xft.dpi: {dpi}" };
        var shot = run.PathOf($"first-{screen}-{dpi}.png");
        // four seconds of frames: the splash has given way to the privacy prompt in the last one
        var result = run.RunDriven(["--data-dir", run.DataDir, "--frames", "240", "--screenshot", shot], PrintGeometry + """

            for i in $(seq 600); do grep -q "First frame shown" "$LOG" 2>/dev/null && break; kill -0 $PROGRAM 2>/dev/null || exit 0; sleep 0.1; done
            w=$(xdotool search --pid $PROGRAM --name '^Loftwick$' | head -1)
            sleep 0.5
            geometry first
            """);
        Assert.True(result.ExitCode == ExitCodes.Ok, result.ToString());
        var (sw, sh) = (int.Parse(screen.Split('x')[0]), int.Parse(screen.Split('x')[1]));
        var (x, y, w, h) = Geometry(result, "first");
        Assert.True(x >= 0 && y >= 0 && x + w <= sw && y + h <= sh, $"window {w} x {h} at {x}, {y} is not on the {screen} screen\n{result}");
        Assert.True(h <= sh * WindowPlacement.MaxHeightPercent / 100 && h > sh * 0.85, $"window height {h} on a {sh}-pixel screen\n{result}");
        Assert.InRange(w / (double)h, 0.55, 0.575);
        Assert.Contains($"scale {dpi / 96}", result.All);

        // the picture is the whole window, its pixels at the desktop's scale, the Accept button inside it
        var png = PngImage.Load(shot);
        Assert.True(Math.Abs(png.Width - w) <= 2 && Math.Abs(png.Height - h) <= 2, $"picture {png.Width} x {png.Height}, window {w} x {h}");
        var green = 0;
        for (var py = (int)(png.Height * 0.7); py < png.Height * 0.8; py += 2)
            if (png[png.Width / 2, py] is { G: > 140 } c && c.R < 120 && c.B < 120) green++;
        Assert.True(green > 5, $"no Accept button in the lower middle of {shot}\n{result}");
    }

    [SkippableFact]
    public void A_window_turned_for_the_ranking_and_back_returns_where_it_stood()
    {
        ProgramRunner.RequireDisplay();
        InputLatchWindowTests.RequireXdotool();
        using var run = new ProgramRunner();
        var script = run.PathOf("script.txt");
        File.WriteAllText(script, $"""
            {Scripts.LaunchToHome}
            wait 1
            tap RankingButton
            wait 2
            expect-scene Ranking
            key Escape
            wait 2
            expect-scene Home
            wait 1
            """);
        var result = run.RunDriven(["--data-dir", run.DataDir, "--script", script], PrintGeometry + """

            for i in $(seq 600); do grep -q "First frame shown" "$LOG" 2>/dev/null && break; kill -0 $PROGRAM 2>/dev/null || exit 0; sleep 0.1; done
            w=$(xdotool search --pid $PROGRAM --name '^Loftwick$' | head -1)
            sleep 0.5
            geometry home
            for i in $(seq 600); do grep -q "Window turned to 960 x 540" "$LOG" && break; kill -0 $PROGRAM 2>/dev/null || exit 0; sleep 0.1; done
            sleep 0.5
            geometry ranking
            for i in $(seq 600); do grep -q "Window turned to 540 x 960" "$LOG" && break; kill -0 $PROGRAM 2>/dev/null || exit 0; sleep 0.1; done
            sleep 0.5
            geometry back
            """);
        Assert.True(result.ExitCode == ExitCodes.Ok, result.ToString());
        var home = Geometry(result, "home");
        var ranking = Geometry(result, "ranking");
        Assert.Equal((960, 540), (ranking.W, ranking.H));
        // turned about its corner it would hang 50 px off the right edge: it is moved onto the screen ...
        Assert.True(ranking.X + ranking.W <= 1280 && ranking.X < home.X && ranking.Y == home.Y, $"home {home}, ranking {ranking}");
        // ... and goes back where the player had it once it is portrait again
        Assert.Equal(home, Geometry(result, "back"));
    }

    [SkippableFact]
    public void A_window_left_filling_its_monitor_comes_back_filling_it_untouched_by_the_home_screen_s_turn()
    {
        ProgramRunner.RequireDisplay();
        using var run = new ProgramRunner();
        Directory.CreateDirectory(run.DataDir);
        new WindowPlacement(381, 51, 518, 921, Fullscreen: true).Save(Path.Combine(run.DataDir, WindowPlacement.FileName));
        var shot = run.PathOf("full.png");
        var result = run.Run(["--data-dir", run.DataDir, "--scene", "Home", "--frames", "120", "--screenshot", shot], ownDisplay: true);
        Assert.True(result.ExitCode == ExitCodes.Ok, result.ToString());
        var png = PngImage.Load(shot);
        Assert.Equal((1280, 1080), (png.Width, png.Height));
        // the windowed size to go back to is still the portrait one
        Assert.Equal(new WindowPlacement(381, 51, 518, 921, true), WindowPlacement.Load(Path.Combine(run.DataDir, WindowPlacement.FileName)));
    }
}
