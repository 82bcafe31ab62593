using System.Diagnostics;
using System.Numerics;
using Loftwick.Desktop.Window;
using Loftwick.Engine.Core;
using Loftwick.Engine.Input;
using Loftwick.Engine.Runtime;
using Loftwick.Game;
using Loftwick.Game.Core;
using Loftwick.Game.Game;
using Raylib_cs;
using Camera = Loftwick.Engine.Cameras.Camera;

namespace Loftwick.Bench.Window;

/// <summary>
/// The real window host (input, step, draw, swap) on the largest level beside the bare loop drawing the same
/// meshes, in one window, in interleaved blocks of frames so both see the same machine load. Two states: the
/// level at rest, and blocks falling (a block tapped through the input path every 20 frames). Then the
/// host's managed allocation per frame, and CPU time per frame with both paced at 60 frames a second.
/// </summary>
internal static class FrameBench
{
    public const string Level = "Level10";
    private const int Block = 20;
    private static int Blocks => Smoke.Of(12, 1);
    private static int Runs => Smoke.Of(3, 1);

    public static void Run(bool msaa, ISet<string> parts)
    {
        var world = LevelWorld();
        using var host = new WindowHost(world, Loftwick.Desktop.Hosting.DesktopApp.DefaultWidth, Loftwick.Desktop.Hosting.DesktopApp.DefaultHeight, withSound: false);
        using var bare = new BareLoop();
        var player = new Player(world);
        Console.WriteLine($"Window frame, {Level} in the real host against a bare Raylib-cs loop of the same meshes, lit alike; 540 x 960, MSAA {(msaa ? "4x" : "off")}");
        Console.WriteLine($"  {Runs} runs of {Blocks} interleaved blocks of {Block} frames each side");
        Raylib.SetTargetFPS(0); // the work, not the pacing
        host.Paced = false;
        host.DrawEveryFrame = true; // the drawing is what is measured, also of a picture that did not change
        foreach (var falling in parts.Contains("frames") ? new[] { false, true } : [])
        {
            Console.WriteLine(falling ? "  blocks falling (a tap every 20 frames):" : "  at rest:");
            Console.WriteLine($"    {"run",-4} {"host mean",10} {"bare mean",10} {"ratio",6} {"host p99",10} {"bare p99",10} {"ratio",6}  meshes");
            var worst = 0.0;
            for (var run = 1; run <= Runs; run++)
            {
                player.Restart(settle: !falling);
                var hostMs = new List<double>();
                var bareMs = new List<double>();
                Frames(host, world, player, falling, Smoke.Of(30, 2), null); // warm the code and the caches
                bare.Take(world);
                for (var i = 0; i < Smoke.Of(30, 2); i++) bare.Frame();
                for (var b = 0; b < Blocks; b++)
                {
                    Frames(host, world, player, falling, Block, hostMs);
                    bare.Take(world);
                    var sw = new Stopwatch();
                    for (var i = 0; i < Block; i++)
                    {
                        sw.Restart();
                        bare.Frame();
                        bareMs.Add(sw.Elapsed.TotalMilliseconds);
                    }
                    if (falling && player.BlocksLeft < 30) player.Restart(settle: false);
                }
                var rMean = Stats.Mean(hostMs) / Stats.Mean(bareMs);
                var rP99 = Stats.P99(hostMs) / Stats.P99(bareMs);
                worst = Math.Max(worst, Math.Max(rMean, rP99));
                Console.WriteLine($"    {run,-4} {Stats.Mean(hostMs),8:0.00}ms {Stats.Mean(bareMs),8:0.00}ms {rMean,6:0.00} {Stats.P99(hostMs),8:0.00}ms {Stats.P99(bareMs),8:0.00}ms {rP99,6:0.00}  {bare.Count}");
            }
            Console.WriteLine($"    goal host / bare <= 1.25 (mean and p99, worst run): {worst:0.00} {Stats.Verdict(worst, 1.25)}");
        }

        if (parts.Contains("savings")) SavingsBench.Run(host, world, player);

        if (parts.Contains("alloc"))
        {
            Allocations(host, world, player);
            Headless();
        }
        if (parts.Contains("cpu")) Cpu(host, world, player, bare);
    }

    private static readonly long[] Parts = new long[3];

    /// <summary>Frames measured in one go, before a level nearly played out may be loaded again.</summary>
    private static int Stretch => Smoke.On ? 10 : 120;

    internal static void Frames(WindowHost host, World world, Player player, bool falling, int n, List<double>? into)
    {
        var sw = new Stopwatch();
        for (var i = 0; i < n; i++)
        {
            sw.Restart();
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            var input = host.ReadInput(world);
            var a1 = GC.GetAllocatedBytesForCurrentThread();
            if (falling)
            {
                // the bench's own taps are not the host's allocations
                var before = GC.GetAllocatedBytesForCurrentThread();
                input = player.Next(input);
                player.OwnBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            var a2 = GC.GetAllocatedBytesForCurrentThread();
            world.Step(GameTime.FixedStep, input);
            var a3 = GC.GetAllocatedBytesForCurrentThread();
            host.Present(world, []);
            into?.Add(sw.Elapsed.TotalMilliseconds);
            Parts[0] += a1 - a0;
            Parts[1] += a3 - a2;
            Parts[2] += GC.GetAllocatedBytesForCurrentThread() - a3;
        }
    }

    private static void Allocations(WindowHost host, World world, Player player)
    {
        Console.WriteLine("  managed bytes allocated per frame by the window host (input, step, draw, swap):");
        double worst = 0.0, worstOurs = 0.0;
        foreach (var falling in new[] { false, true })
        {
            player.Restart(settle: !falling);
            // a whole pass first, as for the headless host: code run the first time loads types and fills caches once
            var n = Smoke.Of(600, Stretch);
            Frames(host, world, player, falling, n, null);
            player.Restart(settle: !falling);
            Frames(host, world, player, falling, Stretch, null);
            Array.Clear(Parts);
            var m = Measure(player, falling, n, count => Frames(host, world, player, falling, count, null));
            worst = Math.Max(worst, m.PerFrame);
            worstOurs = Math.Max(worstOurs, m.OursPerFrame);
            Console.WriteLine($"    {(falling ? "blocks falling" : "at rest"),-16} {m.PerFrame,10:0.0} B/frame ({m.Bytes} B in {n} frames, {player.BlocksLeft} blocks left; input {Parts[0] / (double)n:0.0}, step {Parts[1] / (double)n:0.0}, draw and swap {Parts[2] / (double)n:0.0}){m.EndNote}");
        }
        // a one-off object in the whole stretch is not a per-frame allocation
        Console.WriteLine($"    goal 0 B/frame (under 1 B on average): {worst:0.0} {Stats.Verdict(worst, 0.999)}");
        Console.WriteLine($"    our own bytes (without the physics library's step): {worstOurs:0.0} {Stats.Verdict(worstOurs, 0.999)}");
    }

    /// <param name="Bytes">The bytes allocated over the measured frames.</param>
    /// <param name="PerFrame">The bytes a frame.</param>
    /// <param name="OursPerFrame">The bytes a frame without those the physics library allocates inside its own step.</param>
    /// <param name="EndNote">What ended the stretch early, if anything.</param>
    private readonly record struct Measured(long Bytes, double PerFrame, double OursPerFrame, string EndNote);

    /// <summary>
    /// The host's bytes over <paramref name="n"/> frames, in stretches. While blocks fall, a level nearly played
    /// out is loaded again between stretches, and a stretch in which the level ended (its message is built once,
    /// a level's end and not a frame of play) is left out of the figure and named on its own.
    /// </summary>
    private static Measured Measure(Player player, bool falling, int n, Action<int> frames)
    {
        long bytes = 0, endBytes = 0, library = 0;
        var ends = 0;
        for (var done = 0; done < n;)
        {
            if (falling && (player.BlocksLeft < 30 || player.Ended)) player.Restart(settle: false);
            var ended = player.Ended;
            var own = player.OwnBytes;
            var lib = player.LibraryStepBytes;
            var before = GC.GetAllocatedBytesForCurrentThread();
            frames(Stretch);
            var b = GC.GetAllocatedBytesForCurrentThread() - before - (player.OwnBytes - own);
            lib = player.LibraryStepBytes - lib;
            if (falling && !ended && player.Ended)
            {
                endBytes += b;
                ends++;
                continue;
            }
            bytes += b;
            library += lib;
            done += Stretch;
        }
        var note = $"; inside the physics library's step {library / (double)n:0.0}, ours {(bytes - library) / (double)n:0.0}";
        if (ends > 0) note += $"; left out: {ends} stretch(es) where the level ended, {endBytes / ends / 1024.0:0} KB each";
        return new Measured(bytes, bytes / (double)n, (bytes - library) / (double)n, note);
    }

    /// <summary>Headless frames as the host runs them; the bench's own taps are counted in the player's bytes.</summary>
    internal static void HeadlessFrames(World world, Loftwick.Desktop.Hosting.HeadlessFrameHost host, Player player, bool falling, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var input = host.ReadInput(world);
            if (falling)
            {
                var own = GC.GetAllocatedBytesForCurrentThread();
                input = player.Next(input);
                player.OwnBytes += GC.GetAllocatedBytesForCurrentThread() - own;
            }
            world.Step(GameTime.FixedStep, input);
            host.Present(world, []);
        }
    }

    /// <summary>The same loop with no window: input, step, present.</summary>
    private static void Headless()
    {
        Console.WriteLine("  managed bytes allocated per frame by the headless host (input, step, present):");
        var world = LevelWorld();
        using var host = new Loftwick.Desktop.Hosting.HeadlessFrameHost(paced: false);
        var player = new Player(world);
        double worst = 0.0, worstOurs = 0.0;
        foreach (var falling in new[] { false, true })
        {
            player.Restart(settle: !falling);
            var n = Smoke.Of(600, Stretch);
            void Loop(int count) => HeadlessFrames(world, host, player, falling, count);
            Loop(n); // the first pass warms the code
            var m = Measure(player, falling, n, Loop);
            worst = Math.Max(worst, m.PerFrame);
            worstOurs = Math.Max(worstOurs, m.OursPerFrame);
            Console.WriteLine($"    {(falling ? "blocks falling" : "at rest"),-16} {m.PerFrame,10:0.0} B/frame ({m.Bytes} B in {n} frames, {player.BlocksLeft} blocks left){m.EndNote}");
        }
        Console.WriteLine($"    goal 0 B/frame (under 1 B on average): {worst:0.0} {Stats.Verdict(worst, 0.999)}");
        Console.WriteLine($"    our own bytes (without the physics library's step): {worstOurs:0.0} {Stats.Verdict(worstOurs, 0.999)}");
    }

    private static void Cpu(WindowHost host, World world, Player player, BareLoop bare)
    {
        Console.WriteLine("  CPU time per frame at rest, both paced at 60 frames a second (all threads of the process):");
        Raylib.SetTargetFPS(60);
        player.Restart(settle: true);
        bare.Take(world);
        var me = Process.GetCurrentProcess();
        var worst = 0.0;
        for (var run = 1; run <= Runs; run++)
        {
            double hostCpu = 0, bareCpu = 0;
            for (var b = 0; b < Smoke.Of(3, 1); b++)
            {
                me.Refresh();
                var t0 = me.TotalProcessorTime;
                Frames(host, world, player, false, Smoke.Of(60, 10), null);
                me.Refresh();
                var t1 = me.TotalProcessorTime;
                for (var i = 0; i < Smoke.Of(60, 10); i++) bare.Frame();
                me.Refresh();
                hostCpu += (t1 - t0).TotalMilliseconds;
                bareCpu += (me.TotalProcessorTime - t1).TotalMilliseconds;
            }
            var ratio = hostCpu / bareCpu;
            worst = Math.Max(worst, ratio);
            Console.WriteLine($"    run {run}: host {hostCpu / (Smoke.Of(3, 1) * Smoke.Of(60, 10)):0.00} ms, bare {bareCpu / (Smoke.Of(3, 1) * Smoke.Of(60, 10)):0.00} ms, ratio {ratio:0.00}");
        }
        Console.WriteLine($"    goal host / bare <= 1.2 (worst run): {worst:0.00} {Stats.Verdict(worst, 1.2)}");
        Raylib.SetTargetFPS(0);
        AtRest(host, world, player);
    }

    /// <summary>
    /// CPU over a stretch at rest, as a player who put the mouse down meets it: the host paced by itself and
    /// drawing only what changed, against a window that only clears and shows each frame at 60 a second.
    /// </summary>
    private static void AtRest(WindowHost host, World world, Player player)
    {
        var seconds = Smoke.On ? 0.5 : 30;
        Console.WriteLine($"  CPU at rest over {seconds:0.#} s, the host drawing only what changed, against a clear-only window (both at 60 frames a second):");
        host.Paced = true;
        host.DrawEveryFrame = false;
        player.Restart(settle: true);
        // the level's idle animations (wing flaps, clouds) are drawn slower once nobody has touched anything for a while
        var idle = Smoke.On ? 0 : (int)(RedrawGate.IdleAfter * 60) + 30;
        Frames(host, world, player, false, idle, null);
        var me = Process.GetCurrentProcess();
        var frames = (int)(seconds * 60);
        var (d0, s0) = host.DrawCounts;
        me.Refresh();
        var t0 = me.TotalProcessorTime;
        Frames(host, world, player, false, frames, null);
        me.Refresh();
        var t1 = me.TotalProcessorTime;
        var (d1, s1) = host.DrawCounts;
        Raylib.SetTargetFPS(60);
        for (var i = 0; i < frames; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            Raylib.EndDrawing();
        }
        me.Refresh();
        Raylib.SetTargetFPS(0);
        var hostMs = (t1 - t0).TotalMilliseconds;
        var clearMs = (me.TotalProcessorTime - t1).TotalMilliseconds;
        var ratio = hostMs / Math.Max(clearMs, 1e-3);
        Console.WriteLine($"    {Level}: host {hostMs / frames:0.00} ms a frame ({d1 - d0} drawn, {s1 - s0} shown unchanged), clear-only {clearMs / frames:0.00} ms, ratio {ratio:0.00}");
        Console.WriteLine($"    goal host / clear-only <= 1.2: {ratio:0.00} {Stats.Verdict(ratio, 1.2)}");
        host.Paced = false;
        host.DrawEveryFrame = true;
    }

    public static World LevelWorld()
    {
        var world = new EngineWorld(new WorldOptions { RandomSeed = 7 });
        Loftwick.Desktop.Hosting.DesktopServices.Install(world, headless: false);
        GameSetup.Install(world, new GameSettings());
        return world;
    }

    /// <summary>Loads a scene as the program does when started in it: the launch splash hidden.</summary>
    public static void Load(World world, string scene)
    {
        world.Scenes.LoadNow(scene);
        world.Services.Get<Loftwick.Platform.Activity.DesktopActivity>()?.hideSplashView();
    }

    /// <summary>Loads the level and taps its blocks through the input path, a press and a release frame at a time.</summary>
    internal sealed class Player(World world)
    {
        /// <summary>Bytes the physics library allocated inside its own steps so far.</summary>
        public long LibraryStepBytes => ((EngineWorld)world).Physics.LibraryStepBytes;
        private readonly Random _rnd = new(11);
        private int _frame;
        private Vector2 _at;

        public long OwnBytes;

        public int BlocksLeft => world.FindAll<DestructibleBlock>().Count;

        /// <summary>The level's end message is up.</summary>
        public bool Ended => world.FindFirst<EndLvlMsg>() != null;

        public void Restart(bool settle)
        {
            Load(world, Level);
            for (var i = 0; i < (settle ? 300 : 60); i++) world.Step(GameTime.FixedStep);
            _frame = 0;
        }

        public InputFrame Next(InputFrame idle)
        {
            _frame++;
            if (_frame % 20 == 1)
            {
                var blocks = world.FindAll<DestructibleBlock>();
                var cam = Camera.Main(world);
                if (blocks.Count == 0 || cam == null) return idle;
                var p = cam.WorldToScreenPoint(blocks[_rnd.Next(blocks.Count)].Transform.Position);
                _at = new Vector2(p.X, p.Y);
                return new InputFrame { PointerPosition = _at, ButtonsHeld = 1 };
            }
            if (_frame % 20 == 2) return new InputFrame { PointerPosition = _at };
            return idle;
        }
    }
}
