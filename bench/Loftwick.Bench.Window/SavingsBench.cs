using Loftwick.Desktop.Window;
using Loftwick.Engine.Core;

namespace Loftwick.Bench.Window;

/// <summary>
/// The window host's frame with the renderer's savings (skies and views that are hidden left out, spheres cut
/// for their size on screen, the still leading meshes kept in a copy of the framebuffer) against the same host drawing as it did before them, in interleaved blocks of
/// frames in one window so both see the same machine load; and the samples each writes a frame.
/// </summary>
internal static class SavingsBench
{
    private const int Block = 20;
    private static int Blocks => Smoke.Of(12, 1);

    private static readonly (string Name, string Scene, bool Falling)[] Frames =
    [
        ("Level10 at rest", FrameBench.Level, false),
        ("Level10 falling", FrameBench.Level, true),
        ("home screen", "Home", false),
        ("level select", "MainMenu", false),
    ];

    public static void Run(WindowHost host, World world, FrameBench.Player player)
    {
        Console.WriteLine("  the renderer's savings (hidden skies and views left out, spheres cut for their size, the still backdrop kept) against drawing as before them:");
        Console.WriteLine($"    {"frame",-16} {"before mean",11} {"now mean",9} {"ratio",6} {"before p99",10} {"now p99",9} {"ratio",6}  {"samples before",14} {"now",10} {"ratio",6}  {"copy",6}");
        var r = host.Renderer;
        foreach (var (name, scene, falling) in Frames)
        {
            Start(world, player, scene, falling);
            var reused = r.BackdropsReused;
            var before = new List<double>();
            var now = new List<double>();
            for (var b = 0; b < Blocks; b++)
            {
                for (var side = 0; side < 2; side++)
                {
                    // the order alternates so neither side always follows the other
                    var old = (side == 0) == (b % 2 == 0);
                    Savings(r, !old);
                    FrameBench.Frames(host, world, player, falling && scene == FrameBench.Level, Block, old ? before : now);
                }
                if (falling && player.BlocksLeft < 30) player.Restart(settle: false);
            }
            reused = r.BackdropsReused - reused;
            var samplesBefore = Samples(host, world, player, true);
            var samplesNow = Samples(host, world, player, false);
            Console.WriteLine($"    {name,-16} {Stats.Mean(before),9:0.00}ms {Stats.Mean(now),7:0.00}ms {Stats.Mean(now) / Stats.Mean(before),6:0.00} {Stats.P99(before),8:0.00}ms {Stats.P99(now),7:0.00}ms {Stats.P99(now) / Stats.P99(before),6:0.00}  {Count(samplesBefore),14} {Count(samplesNow),10} {(samplesBefore > 0 ? (samplesNow / (double)samplesBefore).ToString("0.00") : "-"),6}  {reused * 100.0 / Math.Max(1, now.Count),5:0}%");
        }
        Savings(r, true);
        Console.WriteLine($"    (skies left out {r.SkiesHidden} times, views under a full-screen picture {r.ScreensCovered} times, backdrop put back {r.BackdropsReused} times, taken {r.BackdropsTaken} times; copy: the share of frames with the savings that put back the kept backdrop)");
    }

    private static void Savings(Loftwick.Desktop.Rendering.SceneRenderer r, bool on)
    {
        r.DrawHiddenSky = r.FullSpheres = !on;
        r.KeepBackdrop = on;
    }

    private static void Start(World world, FrameBench.Player player, string scene, bool falling)
    {
        if (scene == FrameBench.Level)
        {
            player.Restart(settle: !falling);
            return;
        }
        FrameBench.Load(world, scene);
        for (var i = 0; i < 120; i++) world.Step(GameTime.FixedStep);
    }

    /// <summary>Samples written a frame, over a few frames counted apart from the timed ones (a count waits for the frame).</summary>
    private static long Samples(WindowHost host, World world, FrameBench.Player player, bool old)
    {
        if (!SampleCounter.Available) return 0;
        Savings(host.Renderer, !old);
        const int n = 5;
        long total = 0;
        for (var i = 0; i < n; i++)
        {
            SampleCounter.Begin();
            FrameBench.Frames(host, world, player, false, 1, null);
            total += SampleCounter.End();
        }
        return total / n;
    }

    private static string Count(long samples) => samples > 0 ? $"{samples / 1e6:0.00} M" : "-";
}
