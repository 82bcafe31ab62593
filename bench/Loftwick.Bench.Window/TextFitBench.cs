using System.Diagnostics;
using System.Text;
using Loftwick.Desktop.Rendering;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Drawing;
using Loftwick.Game.Scenes;
using Raylib_cs;

namespace Loftwick.Bench.Window;

/// <summary>
/// What drawing a text the game may be handed costs, in the window's own fonts: a level title (a 3D text, bold and
/// outlined, in the box the renderer gives it), a language-file text in a wrapped label and in a one-line label,
/// and server names in ten ranking rows' name column. Each frame times the fitting and draw calls of the text;
/// the first frame (where it is laid out) is shown on its own. A text whose frames are not done in the
/// watchdog's time is a failure and ends the bench.
/// </summary>
internal static class TextFitBench
{
    private const double Goal = 0.5;
    private const int Frames = 200;
    private static readonly TimeSpan Watchdog = TimeSpan.FromSeconds(60);

    private sealed record Case(string Name, Func<string> Make, Action<FontSet, string> Draw);

    public static bool Run()
    {
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Loftwick.Desktop.Hosting.DesktopApp.DefaultWidth, Loftwick.Desktop.Hosting.DesktopApp.DefaultHeight, "text fit bench");
        Raylib.SetTargetFPS(0);
        var fonts = new FontSet();
        var white = new Raylib_cs.Color(255, 255, 255, 255);
        var ink = new Raylib_cs.Color(58, 42, 20, 255);
        var outline = new Raylib_cs.Color(26, 51, 102, 230);

        // the level title: 30 px, as wide as the view less a margin, a few lines high
        void Title(FontSet f, string t)
        {
            const float px = 30;
            var block = f.Fit(t, 500, Math.Min(960, px * FontSet.LineSpacing * SceneRenderer.MaxTextLines), px, true, wrap: true);
            f.DrawBlock(t, block, new Rect(270 - block.Width / 2, 150, block.Width, block.Size * FontSet.LineSpacing * block.Count),
                TextAnchor.MiddleCenter, white, true, outline, out _);
        }
        void Wrapped(FontSet f, string t) => f.DrawText(t, new Rect(50, 300, 440, 160), 30, TextAnchor.MiddleCenter, ink, false, wrap: true);
        void OneLine(FontSet f, string t) => f.DrawText(t, new Rect(150, 500, 240, 50), 30, TextAnchor.MiddleCenter, ink, true);
        void Names(FontSet f, string t)
        {
            for (var i = 0; i < 10; i++)
                f.DrawText(t, new Rect(40, 580 + 36 * i, RankingStrip.NameWidth * 540 / 960, RankingStrip.Height * 540 / 960), 20 * 540 / 960f, TextAnchor.MiddleLeft, ink, false);
        }

        var cases = new List<Case>
        {
            // cheapest first: a text that cannot be drawn in the watchdog's time ends the bench
            new("level title, 1 kB word", () => Word(1_000), Title),
            new("server names, 10 kB each, 10 ranking rows", () => Word(10_000), Names),
            new("language text, 10 kB, wrapped label", () => Sentence(10_000), Wrapped),
            new("level title, 10 kB word", () => Word(10_000), Title),
            new("language text, 10 MB, wrapped label", () => Sentence(10_000_000), Wrapped),
            new("language text, 10 MB word, one-line label", () => Word(10_000_000), OneLine),
            new("level title, 10 MB word", () => Word(10_000_000), Title),
        };

        Console.WriteLine($"Text fit: the fitting and draw calls of one hostile text a frame, in the window's fonts, 540 x 960 ({Frames} frames)");
        Console.WriteLine($"  {"text",-44} {"first frame",12} {"median",10} {"p99",10}");
        var worst = 0.0;
        foreach (var c in cases)
        {
            var text = c.Make();
            var done = Watch(c.Name);
            var times = new List<double>();
            var sw = new Stopwatch();
            for (var i = 0; i <= Frames; i++)
            {
                fonts.Refresh();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(120, 170, 220, 255));
                sw.Restart();
                c.Draw(fonts, text);
                times.Add(sw.Elapsed.TotalMilliseconds);
                Raylib.EndDrawing();
            }
            done.Set();
            var first = times[0];
            // the first frame may also add glyphs, rebuilt at the next: both are the text's start, not its frames
            var steady = times.Skip(2).Order().ToList();
            var median = steady[steady.Count / 2];
            var p99 = Stats.P99(steady);
            worst = Math.Max(worst, median);
            Console.WriteLine($"  {c.Name,-44} {first,10:0.00}ms {median,8:0.000}ms {p99,8:0.000}ms");
        }
        Console.WriteLine($"  goal: any text the game may be handed is drawn within {Goal} ms a frame (median; p99 shows the machine's load too): {worst:0.000} ms {Stats.Verdict(worst, Goal)}");
        fonts.Dispose();
        Raylib.CloseWindow();
        return worst <= Goal;
    }

    /// <summary>Ends the bench with a failure when a text's frames are not done in time.</summary>
    private static ManualResetEventSlim Watch(string name)
    {
        var done = new ManualResetEventSlim();
        new Thread(() =>
        {
            if (done.Wait(Watchdog)) return;
            Console.WriteLine($"  {name,-44} frames not done in {Watchdog.TotalSeconds:0} s: FAIL (the bench stops)");
            Console.Out.Flush();
            Environment.Exit(1);
        })
        { IsBackground = true }.Start();
        return done;
    }

    /// <summary>One word of letters, as long as asked: nowhere to wrap it.</summary>
    private static string Word(int length)
    {
        var sb = new StringBuilder(length);
        for (var i = 0; i < length; i++) sb.Append((char)('a' + i * 7 % 26));
        return sb.ToString();
    }

    /// <summary>Words of four to eleven letters with spaces between, as long as asked.</summary>
    private static string Sentence(int length)
    {
        var sb = new StringBuilder(length);
        for (var i = 0; sb.Length < length; i++)
        {
            if (sb.Length > 0) sb.Append(' ');
            for (var k = 0; k < 4 + i % 8 && sb.Length < length; k++) sb.Append((char)('a' + (i + k) * 5 % 26));
        }
        return sb.ToString();
    }
}
