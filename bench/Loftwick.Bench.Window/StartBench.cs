using System.Diagnostics;
using System.Text.RegularExpressions;
using Loftwick.Desktop.Hosting;
using Raylib_cs;

namespace Loftwick.Bench.Window;

/// <summary>
/// Start to first frame and peak memory, each in a fresh process: the real program on a level against a bare
/// Raylib-cs window of the same size drawing the same meshes, started one after the other, three times.
/// Peak memory is the kernel's high-water mark of resident memory, read while the process runs.
/// </summary>
internal static partial class StartBench
{
    private static int Seconds => Smoke.On ? 1 : 4;

    /// <param name="program">The host to start: this build's Loftwick.dll, or another (the release archive's executable).</param>
    public static void Run(string? program = null)
    {
        program ??= Path.Combine(AppContext.BaseDirectory, "Loftwick.dll");
        var self = Path.Combine(AppContext.BaseDirectory, "Loftwick.Bench.Window.dll");
        var data = Directory.CreateTempSubdirectory("loftwick-bench-");
        // a returning player's folder: the privacy policy accepted, so the game does what it does for them
        File.WriteAllText(Path.Combine(data.FullName, "prefs.json"), "{ \"isPolicyAccepted\": 1 }");
        Console.WriteLine($"Start and memory, fresh processes, {FrameBench.Level} for {Seconds} s at 60 frames a second; host {program}");
        // the bare side's window open is the floor under this machine's runtime start and GL context
        Console.WriteLine($"    {"run",-4} {"host first frame",17} {"bare first frame",17} {"bare window open",17} {"host peak",10} {"bare peak",10} {"ratio",6}");
        double worstStart = 0, worstMem = 0;
        for (var run = 1; run <= Smoke.Of(3, 1); run++)
        {
            var host = Child(program, $"--scene {FrameBench.Level} --frames {Seconds * 60} --data-dir {data.FullName}");
            var bare = Child(self, $"--bare-child {Seconds}");
            var ratio = host.PeakMiB / bare.PeakMiB;
            worstStart = Math.Max(worstStart, host.FirstFrameMs);
            worstMem = Math.Max(worstMem, ratio);
            Console.WriteLine($"    {run,-4} {host.FirstFrameMs,15:0}ms {bare.FirstFrameMs,15:0}ms {bare.WindowMs,15:0}ms {host.PeakMiB,7:0.0}MiB {bare.PeakMiB,7:0.0}MiB {ratio,6:0.00}");
        }
        Console.WriteLine($"    goal start to first frame <= 500 ms (worst run): {worstStart:0} ms {Stats.Verdict(worstStart, 500)}");
        Console.WriteLine($"    goal peak memory host / bare <= 1.3 (worst run): {worstMem:0.00} {Stats.Verdict(worstMem, 1.3)}");
        try { data.Delete(true); } catch (IOException) { }
    }

    private static (double FirstFrameMs, double WindowMs, double PeakMiB) Child(string dll, string args)
    {
        var psi = dll.EndsWith(".dll", StringComparison.Ordinal)
            ? new ProcessStartInfo("dotnet", $"{dll} {args}")
            : new ProcessStartInfo(dll, args);
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        using var p = Process.Start(psi)!;
        double first = double.NaN, window = double.NaN;
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null && FirstFrame().Match(e.Data) is { Success: true } m) first = double.Parse(m.Groups[1].Value);
            if (e.Data != null && WindowOpen().Match(e.Data) is { Success: true } w) window = double.Parse(w.Groups[1].Value);
        };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var peak = 0.0;
        while (!p.WaitForExit(50)) peak = Math.Max(peak, Stats.Memory(p.Id).Peak);
        p.WaitForExit();
        return (first, window, peak);
    }

    [GeneratedRegex(@"First frame shown (\d+) ms after start")]
    private static partial Regex FirstFrame();

    [GeneratedRegex(@"Bare window open (\d+) ms after start")]
    private static partial Regex WindowOpen();

    /// <summary>The bare side: a window like the host's, the level's meshes drawn for a few seconds.</summary>
    public static int BareChild(int seconds)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(DesktopApp.DefaultWidth, DesktopApp.DefaultHeight, "bare");
        Console.WriteLine($"Bare window open {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after start");
        Raylib.SetTargetFPS(60);
        var world = FrameBench.LevelWorld();
        FrameBench.Load(world, FrameBench.Level);
        world.Step(Loftwick.Engine.Core.GameTime.FixedStep);
        using (var bare = new BareLoop())
        {
            bare.Take(world);
            bare.Frame();
            Console.WriteLine($"First frame shown {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after start");
            for (var i = 1; i < seconds * 60; i++) bare.Frame();
        }
        Raylib.CloseWindow();
        return 0;
    }
}
