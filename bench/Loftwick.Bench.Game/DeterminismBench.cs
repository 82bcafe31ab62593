/*
 * Plays seeded random games, writes each one's proof with its score and star to a temporary file,
 * and has a second process check them. Run calls PlayRun for each seed, then starts the child,
 * whose side is Replay; the child's exit code becomes the result. PlayRun works on the game's
 * static state, so runs must go one after another, with a reset around each.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Hosting;
using Loftwick.Engine.Input;
using Loftwick.Engine.Runtime;
using Loftwick.Game.Core;
using Loftwick.Game.Game;
using Loftwick.Game.Lang;
using Loftwick.Game.Levels;
using Loftwick.Game.Scenes;
using Loftwick.Game.Scores;
using Loftwick.Verifier;

namespace Loftwick.Bench.Game;

/// <summary>
/// Determinism across processes: runs of random play (taps, the rocket, undo, restart, the pause panel) on
/// chain and pack levels with varied seeds, recorded as the game records them; another process replays every
/// proof and must give exactly the claimed score and star.
/// </summary>
internal static class DeterminismBench
{
    /// <summary>
    /// Goes into each proof when it is encoded and is given again to Precheck, so both processes
    /// must use the same text.
    /// </summary>
    private const string Device = "bench-device-01";

    /// <summary>
    /// A run plays up to three levels from its start, so a level added here needs at least two more
    /// after it in its chain.
    /// </summary>
    private static readonly string[] Starts = ["Level1", "Level3", "Level5", "Level8", "Level10", "Pack1_01", "Pack2_07", "Pack3_15"];

    public static int Run(int runs)
    {
        var file = Path.Combine(Path.GetTempPath(), $"loftwick-proofs-{Environment.ProcessId}.txt");
        var played = Stopwatch.StartNew();
        var frames = 0L;
        var rocketShots = 0;
        var undos = 0;
        // The writer has to be closed before the child starts, or lines could still be in its
        // buffer and the file still locked.
        using (var w = new StreamWriter(file))
        {
            for (var i = 0; i < runs; i++)
            {
                // Fixed seeds make a failing run repeatable. Replay numbers lines from 1, so its
                // "run 1" is seed 1000 here.
                var (proof, score, star, f, rockets, undone) = PlayRun(1000 + i);
                frames += f;
                rocketShots += rockets;
                undos += undone;
                // Replay splits the line at spaces, so the proof itself must contain none.
                w.WriteLine(FormattableString.Invariant($"{score} {star} {proof}"));
            }
        }
        played.Stop();
        var replay = Stopwatch.StartNew();
        // Under the dotnet launcher the process path is dotnet itself, so the bench's assembly has
        // to be passed as the first argument; otherwise the bench's own executable is started
        // directly.
        var (exe, first) = Environment.ProcessPath is { } path && Path.GetFileNameWithoutExtension(path) != "dotnet"
            ? (path, "")
            : ("dotnet", '"' + typeof(DeterminismBench).Assembly.Location + "\" ");
        using var child = Process.Start(new ProcessStartInfo(exe, first + "replay-proofs \"" + file + "\"") { RedirectStandardOutput = true })
            ?? throw new InvalidOperationException("the replaying process did not start");
        // Read to the end before waiting: a child blocked on a full output pipe would never exit.
        var report = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        replay.Stop();
        File.Delete(file);
        Console.Write(report);
        Console.WriteLine($"Determinism across processes: {runs} runs of random play ({frames} frames, {rocketShots} rocket shots, {undos} undos) "
            + $"played and recorded in {played.Elapsed.TotalSeconds:0.0} s, replayed in another process (pid {child.Id}) in {replay.Elapsed.TotalSeconds:0.0} s; "
            + (child.ExitCode == 0 ? "every proof verified bit-exact" : "NOT every proof verified"));
        return child.ExitCode;
    }

    /// <summary>The replaying side: each line's proof verified against its claimed score and star.</summary>
    public static int Replay(string file)
    {
        var verifier = new ProofVerifier(1, GameContent.Folder);
        int total = 0, verified = 0;
        foreach (var line in File.ReadLines(file))
        {
            var parts = line.Split(' ');
            var score = long.Parse(parts[0], CultureInfo.InvariantCulture);
            var star = int.Parse(parts[1], CultureInfo.InvariantCulture);
            total++;
            // A null from Precheck means no objection, and only then is the full verification run;
            // a null from that too counts the proof as verified.
            var refusal = verifier.Precheck(parts[2], Device, score, star) ?? verifier.VerifyAsync(parts[2], score, star).GetAwaiter().GetResult();
            if (refusal == null) verified++;
            else Console.WriteLine($"run {total} (score {score}) refused: {refusal}");
        }
        Console.WriteLine($"Replaying process {Environment.ProcessId}: {verified} of {total} proofs verified");
        return verified == total ? 0 : 1;
    }

    /// <summary>
    /// The seed decides the start level, the number of levels and each move through one Random.
    /// Adding, removing or reordering a call to it changes all later choices for that seed.
    /// </summary>
    private static (string Proof, int Score, int Star, int Frames, int Rockets, int Undos) PlayRun(int seed)
    {
        var random = new Random(seed);
        ClassState.ResetAll();
        var world = new EngineWorld(new WorldOptions { RandomSeed = 1 });
        GameContext.World = world;
        GamePlayManager.Chain = Loftwick.Game.Progress.LevelChainLink.Instance;
        var host = new HeadlessHost(world);
        LevelLibrary.Register(world.Scenes, LevelScene.Build);
        // Home and menu are registered empty: the run only needs to arrive there, not show
        // anything.
        world.Scenes.Register(HomeScene.Name, _ => { });
        world.Scenes.Register(MainMenuScene.Name, _ => { });
        // each level built with its own seed, as the game's undo history takes one per visit
        world.Scenes.LoadNow(Starts[random.Next(Starts.Length)]);
        host.Step();
        int rockets = 0, undos = 0;
        var levels = 1 + random.Next(3);
        for (var visit = 1; ; visit++)
        {
            var layout = LevelLibrary.Load(world.Scenes.ActiveName);
            var cam = Camera.Main(world)!;
            Vector2 At(Vector3 p) { var s = cam.WorldToScreenPoint(p); return new Vector2(s.X, s.Y); }
            for (var move = 0; move < 40 && world.FindFirst<EndLvlMsg>() == null; move++)
            {
                // Out of 100: 62 taps on a random cell, 12 undos, 3 restarts, 14 rockets and 9
                // pauses. Without a rocket button its 14 fall through to the pause, making 23.
                var roll = random.Next(100);
                if (roll < 62) host.TapAt(At(LevelScene.CellPosition(layout, random.Next(layout.Width), random.Next(layout.Height))));
                else if (roll < 74) { host.PressAction(InputAction.Undo); undos++; }
                else if (roll < 77) host.PressAction(InputAction.Restart);
                else if (roll < 91 && world.FindObject("RocketBtn") != null)
                {
                    host.Tap("RocketBtn");
                    // Picks a column and shifts it so the board is centred on x = 0: a width of 8
                    // gives -3.5 to 3.5.
                    var ground = At(new Vector3(random.Next(layout.Width) - (layout.Width - 1) / 2f, -2.6f, 0));
                    host.MoveTo(ground);
                    host.DoubleTapAt(ground);
                    rockets++;
                }
                else
                {
                    // Pressed twice, so the panel is opened and closed again with up to 29 frames
                    // between.
                    host.PressAction(InputAction.Pause);
                    host.StepFrames(random.Next(30));
                    host.PressAction(InputAction.Pause);
                }
                // Zero to 149 frames, so some moves arrive while blocks are still falling.
                host.StepFrames(random.Next(150));
            }
            if (world.FindFirst<EndLvlMsg>() is { } msg)
            {
                host.StepSeconds(5f);
                // Goes on only if levels are left to play, the message says the level was
                // completed and the button is there; a lost level or the last visit goes home.
                var next = visit < levels && msg.Text == Texts.Table.Get(Language.English, "level.completed") && world.FindObject("NextLevelBtn") != null;
                host.Tap(next ? "NextLevelBtn" : "MsgHomeButton");
                host.Step();
                // no start is within three levels of a chain's end, so a next level is always one of the run's
                if (next) continue;
            }
            else
            {
                // After 40 moves without an end message, the run leaves through the pause panel,
                // so unfinished levels are recorded and replayed too.
                host.PressAction(InputAction.Pause);
                host.StepFrames(2);
                host.Tap("PauseHomeBtn");
                host.Step();
            }
            break;
        }
        if (world.Scenes.ActiveName != HomeScene.Name) throw new InvalidOperationException($"run {seed} did not end at home but at {world.Scenes.ActiveName}");
        // Read before the reset at the end, since the score lives in a static field.
        var score = GamePlayManager._currentscore;
        var run = RunRecorder.ClosedRun(score) ?? throw new InvalidOperationException($"run {seed} was not recorded");
        var proof = RunProof.Encode(run, score, Device, GameVersion.Text, RunProof.ContentHashOf(GameContent.Folder));
        var star = int.Parse(StarBand.Of(score), CultureInfo.InvariantCulture);
        var frames = run.Sum(l => l.FrameCount);
        ClassState.ResetAll();
        return (proof, score, star, frames, rockets, undos);
    }
}
