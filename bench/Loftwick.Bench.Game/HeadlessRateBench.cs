using System.Diagnostics;
using System.Numerics;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Hosting;
using Loftwick.Engine.Runtime;
using Loftwick.Game;
using Loftwick.Game.Core;
using Loftwick.Game.Game;
using Loftwick.Game.Levels;
using Loftwick.Game.Levels.Solver;
using Loftwick.Game.Scenes;

namespace Loftwick.Bench.Game;

/// <summary>
/// Frames a second of the headless host on the largest level: at rest (nothing falls, the pointer still) and
/// while the solver plays it through to its end, with the bytes allocated a frame and a digest of every
/// block's and dragon's position bits at the end, so a faster frame can be seen to play the same game.
/// </summary>
internal static class HeadlessRateBench
{
    private const string Level = "Level10";
    private const double RestGoal = 50_000, PlayGoal = 20_000;

    public static void Run()
    {
        var layout = LevelLibrary.Load(Level);
        var moves = LevelSolver.Solve(layout)!;
        var rest = new List<double>();
        var play = new List<double>();
        long restBytes = 0, playBytes = 0;
        string digest = "";
        var frames = 0;
        for (var i = 0; i < Smoke.Of(6, 1); i++)
        {
            var r = Rest(layout, Smoke.On ? 20 : 20_000);
            var p = Play(layout, moves);
            if (!Smoke.On && i < 2) continue; // warm-up
            rest.Add(r.Rate);
            play.Add(p.Rate);
            restBytes = r.Bytes;
            playBytes = p.Bytes;
            digest = p.Digest;
            frames = p.Frames;
        }
        var rm = Timing.Median(rest);
        var pm = Timing.Median(play);
        Console.WriteLine($"Headless host on {Level} ({layout.BlockCount} blocks), frames a second (median of {rest.Count} runs)");
        Console.WriteLine($"  at rest          {rm,9:0} /s, {restBytes} B a frame (goal >= {RestGoal:0}, 0 B): {Verdict(rm >= RestGoal && restBytes == 0)}");
        Console.WriteLine($"  solver playing   {pm,9:0} /s over {frames} frames, {playBytes} B a frame (goal >= {PlayGoal:0}): {Verdict(pm >= PlayGoal)}");
        Console.WriteLine($"  outcome digest   {digest} (the same before and after a change to the frame)");
    }

    private static string Verdict(bool pass) => Smoke.On ? "(smoke)" : pass ? "PASS" : "FAIL";

    /// <summary>The whole game as the program installs it (its shell, ad layer, every scene), started in the level.</summary>
    private static (World World, HeadlessHost Host) Start(LevelLayout layout)
    {
        ClassState.ResetAll();
        var world = new EngineWorld(new WorldOptions { RandomSeed = 1, ScreenWidth = 540, ScreenHeight = 960 });
        // a returning player: the privacy prompt was answered long ago
        PrefCodec.SetFlag(world.Prefs, PrefKeys.IsPolicyAccepted, true);
        GameSetup.Install(world, new GameSettings());
        var host = new HeadlessHost(world);
        world.Scenes.LoadNow(layout.Name);
        // as the program does when it starts in another scene than the shell's: no shell to hide the splash
        world.Services.Get<Loftwick.Platform.Activity.DesktopActivity>()?.hideSplashView();
        host.Step();
        return (world, host);
    }

    private static (double Rate, long Bytes) Rest(LevelLayout layout, int frames)
    {
        var (world, host) = Start(layout);
        Settle(world, host);
        host.StepFrames(600); // past the settle check and the first idle animations' start
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var t = Stopwatch.GetTimestamp();
        host.StepFrames(frames);
        var s = (Stopwatch.GetTimestamp() - t) / (double)Stopwatch.Frequency;
        return (frames / s, (GC.GetAllocatedBytesForCurrentThread() - bytes) / frames);
    }

    private static (double Rate, long Bytes, string Digest, int Frames) Play(LevelLayout layout, IReadOnlyList<SolverMove> moves)
    {
        var (world, host) = Start(layout);
        var frames = 0;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var t = Stopwatch.GetTimestamp();
        frames += Settle(world, host);
        foreach (var m in moves)
        {
            if (m.IsRocket) break;
            var p = Camera.Main(world)!.WorldToScreenPoint(LevelScene.CellPosition(layout, m.Col, m.Row));
            host.TapAt(new Vector2(p.X, p.Y));
            frames += 2 + Settle(world, host);
        }
        host.StepFrames(300);
        frames += 300;
        var s = (Stopwatch.GetTimestamp() - t) / (double)Stopwatch.Frequency;
        var b = (GC.GetAllocatedBytesForCurrentThread() - bytes) / frames;
        return (frames / s, b, Digest(world), frames);
    }

    private static int Settle(World world, HeadlessHost host)
    {
        var f = 0;
        for (; f < 900 && !(LiveBoardReader.IsSettled(world) && world.FindFirst<GamePlayManager>() is not { _updatingStatus: true }); f++) host.Step();
        return f;
    }

    /// <summary>FNV-1a over every block's and dragon's name and position bits, in name order.</summary>
    private static string Digest(World world)
    {
        var pieces = world.FindAll<DestructibleBlock>().Select(b => b.Object).Concat(world.FindAll<Dragon>().Select(d => d.Object))
            .OrderBy(o => o.Name, StringComparer.Ordinal);
        var h = 14695981039346656037UL;
        void Mix(int v) { for (var i = 0; i < 4; i++) { h ^= (byte)(v >> (8 * i)); h *= 1099511628211UL; } }
        var n = 0;
        foreach (var o in pieces)
        {
            foreach (var c in o.Name) Mix(c);
            var p = o.Transform.Position;
            Mix(BitConverter.SingleToInt32Bits(p.X));
            Mix(BitConverter.SingleToInt32Bits(p.Y));
            Mix(BitConverter.SingleToInt32Bits(p.Z));
            n++;
        }
        Mix(TapHistory.FrameCount);
        return $"{n} pieces, {h:x16}";
    }
}
