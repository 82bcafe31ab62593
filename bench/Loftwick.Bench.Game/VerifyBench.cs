using System.Diagnostics;
using System.Numerics;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Hosting;
using Loftwick.Engine.Runtime;
using Loftwick.Game.Core;
using Loftwick.Game.Game;
using Loftwick.Game.Game.Rocket;
using Loftwick.Game.Lang;
using Loftwick.Game.Levels;
using Loftwick.Game.Levels.Solver;
using Loftwick.Game.Scenes;
using Loftwick.Game.Scores;
using Loftwick.Verifier;

namespace Loftwick.Bench.Game;

/// <summary>
/// What proving a run costs: every level of the chain won with the solver's taps and home after the last, as a
/// player would play it headless; the proof's size, then its replay by the verifier (wall time and one core's
/// processor time), several times. Goals: a proof under 8 KB, a replay under 200 ms of one core.
/// </summary>
internal static class VerifyBench
{
    public static void Run()
    {
        var levels = Smoke.Of(LevelLibrary.SceneNames.Count, 1);
        var (proof, score, frames) = PlayRun(levels);
        var verifier = new ProofVerifier(1, GameContent.Folder);
        var star = int.Parse(StarBand.Of(score), System.Globalization.CultureInfo.InvariantCulture);
        GC.Collect();
        var before = Process.GetCurrentProcess().WorkingSet64;
        var wall = new List<double>();
        var cpu = new List<double>();
        var replayCore = new List<double>();
        var warm = Smoke.Of(5, 1);
        for (var i = 0; i < Smoke.Of(10, 1) + warm; i++)
        {
            var t = Stopwatch.GetTimestamp();
            var c = Process.GetCurrentProcess().TotalProcessorTime;
            var threads = ThreadTimes();
            var refusal = verifier.VerifyAsync(proof, score, star).GetAwaiter().GetResult();
            if (refusal != null) throw new InvalidOperationException("the honest run was refused: " + refusal);
            // the first builds the verifier's copy of the game and the next few finish compiling it (on other
            // cores, which would count as processor time); the others are what each proof costs
            if (i < warm) continue;
            wall.Add(Timing.Ms(Stopwatch.GetTimestamp() - t));
            cpu.Add((Process.GetCurrentProcess().TotalProcessorTime - c).TotalMilliseconds);
            // the replay's own core: the thread that gained the most processor time (the process figure also
            // holds the collector's and the compiler's threads)
            replayCore.Add(ThreadTimes().Max(kv => kv.Value - threads.GetValueOrDefault(kv.Key)));
        }
        GC.Collect();
        var copy = (Process.GetCurrentProcess().WorkingSet64 - before) >> 20;
        Console.WriteLine($"Proof of a {levels}-level run ({frames} frames, score {score}): {proof.Length} characters (goal < 8192); "
            + $"verified in median {Timing.Median(wall):0} ms wall, {Timing.Median(cpu):0} ms of the process's processor, "
            + $"{Timing.Median(replayCore):0} ms of the replaying thread's (goal < 200), "
            + $"{frames / Math.Max(1e-9, Timing.Median(wall) / 1000):0} frames/s replayed; "
            + $"the verifier's copy of the game holds {copy} MB");
    }

    private static Dictionary<int, double> ThreadTimes()
    {
        var times = new Dictionary<int, double>();
        foreach (ProcessThread t in Process.GetCurrentProcess().Threads)
        {
            try { times[t.Id] = t.TotalProcessorTime.TotalMilliseconds; }
            catch (InvalidOperationException) { } // the thread ended meanwhile
        }
        return times;
    }

    internal static (string Proof, int Score, int Frames) PlayRun(int levels)
    {
        ClassState.ResetAll();
        var world = new EngineWorld(new WorldOptions { RandomSeed = 1 });
        GameContext.World = world;
        GamePlayManager.Chain = Loftwick.Game.Progress.LevelChainLink.Instance;
        var host = new HeadlessHost(world);
        LevelLibrary.Register(world.Scenes, LevelScene.Build);
        world.Scenes.Register(HomeScene.Name, _ => { });
        world.Scenes.Register(MainMenuScene.Name, _ => { });
        world.Scenes.LoadNow("Level1");
        host.Step();
        for (var played = 1; ; played++)
        {
            var layout = LevelLibrary.Load(world.Scenes.ActiveName);
            Settle(world, host);
            foreach (var m in LevelSolver.Solve(layout)!) { Play(world, host, layout, m); Settle(world, host); }
            for (var f = 0; f < 900 && world.FindFirst<EndLvlMsg>()?.Text != Texts.Table.Get(Language.English, "level.completed"); f++) host.Step();
            host.StepSeconds(1.1f);
            host.Tap(played < levels ? "NextLevelBtn" : "MsgHomeButton");
            host.Step();
            if (played == levels) break;
        }
        var score = GamePlayManager._currentscore;
        var run = RunRecorder.ClosedRun(score) ?? throw new InvalidOperationException("no run recorded");
        var proof = RunProof.Encode(run, score, "bench-device-01", GameVersion.Text, RunProof.ContentHashOf(GameContent.Folder));
        var frames = run.Sum(l => l.FrameCount);
        ClassState.ResetAll();
        return (proof, score, frames);
    }

    private static void Play(World world, HeadlessHost host, LevelLayout layout, SolverMove m)
    {
        var cam = Camera.Main(world)!;
        Vector2 At(Vector3 p) { var s = cam.WorldToScreenPoint(p); return new Vector2(s.X, s.Y); }
        if (!m.IsRocket)
        {
            host.TapAt(At(LevelScene.CellPosition(layout, m.Col, m.Row)));
            return;
        }
        host.Tap("RocketBtn");
        var ground = At(new Vector3(m.RocketColumn - (layout.Width - 1) / 2f, -2.6f, 0));
        host.MoveTo(ground);
        host.DoubleTapAt(ground);
        for (var i = 0; i < 300 && world.FindFirst<Rocket>() is { Object.IsDestroyed: false }; i++) host.Step();
    }

    private static void Settle(World world, HeadlessHost host)
    {
        for (var f = 0; f < 900 && !(LiveBoardReader.IsSettled(world) && world.FindFirst<GamePlayManager>() is not { _updatingStatus: true }); f++) host.Step();
    }
}
