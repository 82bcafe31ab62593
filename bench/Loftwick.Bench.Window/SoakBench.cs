using System.Diagnostics;
using Loftwick.Desktop.Window;
using Loftwick.Engine;

namespace Loftwick.Bench.Window;

/// <summary>
/// Memory over long play in the real window host: scenes cycled as a player moves between them, blocks
/// tapped on the level, resident memory sampled every few seconds; the slope says whether it grows.
/// </summary>
internal static class SoakBench
{
    public static void Run(int seconds)
    {
        var world = FrameBench.LevelWorld();
        using var host = new WindowHost(world, Loftwick.Desktop.Hosting.DesktopApp.DefaultWidth, Loftwick.Desktop.Hosting.DesktopApp.DefaultHeight, withSound: true);
        var player = new FrameBench.Player(world);
        string[] scenes = ["Home", "MainMenu", FrameBench.Level, "Level1"];
        var clock = Stopwatch.StartNew();
        var samples = new List<(double Min, double MiB)>();
        var managed = new List<double>();
        var next = 0.0;
        var frame = 0;
        var pid = Environment.ProcessId;
        Console.WriteLine($"Soak, {seconds} s of scene cycling in the window host ({string.Join(", ", scenes)}, 10 s each, taps on levels)");
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (frame % 600 == 0) FrameBench.Load(world, scenes[frame / 600 % scenes.Length]);
            var input = host.ReadInput(world);
            if (world.Scenes.ActiveName.StartsWith("Level")) input = player.Next(input);
            world.Step(GameTime.FixedStep, input);
            host.Present(world, []);
            frame++;
            if (clock.Elapsed.TotalSeconds >= next)
            {
                samples.Add((clock.Elapsed.TotalMinutes, Stats.Memory(pid).Rss));
                managed.Add(GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0);
                next += 10;
            }
        }
        // one sample a minute: resident memory, and the managed heap's share of it
        for (var i = 0; i < samples.Count; i += 6)
            Console.WriteLine($"    {samples[i].Min,5:0.0} min  RSS {samples[i].MiB,6:0.0} MiB  managed heap {managed[i],6:0.0} MiB");
        // the first minutes fill the native allocator's pools and the driver's caches; growth is judged after them
        var from = samples.Count / 2;
        var early = Stats.Slope(samples.Take(from).ToList());
        var slope = Stats.Slope(samples.Skip(from).ToList());
        var managedSlope = Stats.Slope(samples.Skip(from).Select((p, i) => (p.Min, managed[i + from])).ToList());
        Console.WriteLine($"    RSS first {samples[0].MiB:0.0} MiB, last {samples[^1].MiB:0.0} MiB, peak {Stats.Memory(pid).Peak:0.0} MiB over {frame} frames");
        Console.WriteLine($"    RSS slope, first half {early:+0.00;-0.00} MiB/min; second half {slope:+0.00;-0.00} MiB/min (managed heap {managedSlope:+0.00;-0.00})");
        Console.WriteLine($"    goal no growth over long play (second half <= 0.5 MiB/min): {(slope <= 0.5 ? "PASS" : "FAIL")}");
    }
}
