/*
 * Measures the frame in which the game carries out an undo. Run plays the solver's taps on a
 * headless level, letting the board settle after each, and then repeats a cycle of undo, timed
 * step and the same tap again. Tap and Settle are shared by the first play and the cycle, so each
 * undo starts from a finished last move.
 */
using System.Diagnostics;
using System.Numerics;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Hosting;
using Loftwick.Engine.Runtime;
using Loftwick.Game.Core;
using Loftwick.Game.Game;
using Loftwick.Game.Levels;
using Loftwick.Game.Levels.Solver;
using Loftwick.Game.Scenes;

namespace Loftwick.Bench.Game;

/// <summary>
/// What an undo costs: the largest shipped level played by the solver's taps to its last one, then that tap
/// undone (the level reloaded and every frame before it replayed) and played again, several times.
/// </summary>
internal static class UndoBench
{
    public static void Run()
    {
        var layout = LevelLibrary.SceneNames.Select(LevelLibrary.Load).MaxBy(l => l.BlockCount)!;
        // Tap knows only cells, so the list is cut at the first rocket shot. At least one tap must
        // remain, because the cycle below plays the last one again.
        var moves = LevelSolver.Solve(layout)!.TakeWhile(m => !m.IsRocket).Take(Smoke.Of(int.MaxValue)).ToList();
        ClassState.ResetAll();
        var world = new EngineWorld(new WorldOptions { RandomSeed = 1 });
        GameContext.World = world;
        var host = new HeadlessHost(world);
        LevelLibrary.Register(world.Scenes, LevelScene.Build);
        world.Scenes.LoadNow(layout.Name);
        host.Step();
        Settle(world, host);
        foreach (var m in moves) { Tap(world, host, layout, m); Settle(world, host); }

        var times = new List<double>();
        var frames = 0;
        for (var i = 0; i < Smoke.Of(7, 1); i++)
        {
            // This call stays outside the timer; the replay is paid for in the step that follows.
            world.FindFirst<TapHistory>()!.Undo();
            var t = Stopwatch.GetTimestamp();
            host.Step(); // the frame that asked, then the replay after it
            times.Add(Timing.Ms(Stopwatch.GetTimestamp() - t));
            // Read before the tap below, whose frames would otherwise be counted as replayed.
            frames = TapHistory.FrameCount;
            Tap(world, host, layout, moves[^1]);
            Settle(world, host);
        }
        var ms = Timing.Median(times);
        // Milliseconds times 1000 over frames gives microseconds each: 8 ms for 2000 frames is 4
        // us. Max keeps the divisor above zero.
        Console.WriteLine($"Undo on {layout.Name} ({layout.BlockCount} blocks) after {moves.Count} taps: {frames} frames replayed, "
            + $"median {ms:0.0} ms = {ms / Timing.FrameMs:0.00} of a 60 Hz frame ({Timing.FrameMs:0.0} ms), {ms * 1000 / Math.Max(1, frames):0} us a frame replayed");
    }

    private static void Tap(World world, HeadlessHost host, LevelLayout layout, SolverMove m)
    {
        var p = Camera.Main(world)!.WorldToScreenPoint(LevelScene.CellPosition(layout, m.Col, m.Row));
        host.TapAt(new Vector2(p.X, p.Y));
    }

    /// <summary>
    /// Gives up after 900 frames, so a board that never comes to rest cannot block the run.
    /// </summary>
    private static void Settle(World world, HeadlessHost host)
    {
        for (var f = 0; f < 900 && !(LiveBoardReader.IsSettled(world) && world.FindFirst<GamePlayManager>() is not { _updatingStatus: true }); f++) host.Step();
    }
}
