using System.Diagnostics;
using System.Numerics;
using Loftwick.Engine.Audio;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Hosting;
using Loftwick.Engine.Input;
using Loftwick.Engine.Physics;
using Loftwick.Engine.Runtime;
using Loftwick.Game.Art;
using Loftwick.Game.Core;
using Loftwick.Game.Game;
using Loftwick.Game.Progress;
using Loftwick.Game.Scenes;

namespace Loftwick.Bench.Game;

/// <summary>
/// A tap through the input path (a press frame: pointer pick, the pop of a 40-block group with its pop
/// effects and score popups made from their templates, the physics step), then one status check over the
/// 200 blocks left to judge (no group remains, so the check searches every block), against the 16.7 ms frame.
/// </summary>
internal static class TapPopBench
{
    private const int Columns = 24, Rows = 10, GroupColumns = 4, Warmup = 150;

    public static void Run()
    {
        var pops = new List<double>();
        var checks = new List<double>();
        var first = 0.0;
        for (var i = 0; i < (Smoke.On ? 2 : 300); i++)
        {
            // Warm-up ends with a pause: the JIT swaps in optimised code on a background thread once the calls
            // have quietened, and without the pause some runs would measure the first, unoptimised code.
            if (!Smoke.On && (i == Warmup / 2 || i == Warmup)) Thread.Sleep(700);
            var world = Board();
            var host = new HeadlessHost(world);
            var at = host.ScreenPointOf("Block_0_0");
            var press = new InputFrame { PointerPosition = at, ButtonsHeld = 1 };
            var manager = world.FindFirst<GamePlayManager>()!;

            var t0 = Stopwatch.GetTimestamp();
            host.Step(press);
            var t1 = Stopwatch.GetTimestamp();
            host.Step(new InputFrame { PointerPosition = at });
            var t2 = Stopwatch.GetTimestamp();
            manager.Judge(); // the status check's judgement, without its wait for the board to settle
            var t3 = Stopwatch.GetTimestamp();

            if (world.FindAll<DestructibleBlock>().Count != Columns * Rows - GroupColumns * Rows || world.FindFirst<EndLvlMsg>() == null)
                throw new InvalidOperationException($"the benchmark board did not pop and judge as planned ({world.FindAll<DestructibleBlock>().Count} blocks left, tapped at {at}, message {world.FindFirst<EndLvlMsg>() != null})");
            if (i == 0) first = Timing.Ms(t3 - t2 + t1 - t0);
            if (i < (Smoke.On ? 1 : Warmup)) continue;
            pops.Add(Timing.Ms(t1 - t0));
            checks.Add(Timing.Ms(t3 - t2));
        }
        var pop = Timing.Median(pops);
        var judge = Timing.Median(checks);
        Console.WriteLine($"Tap through the input path popping a {GroupColumns * Rows}-block group of {Columns * Rows}, + status check over the {Columns * Rows - GroupColumns * Rows} blocks left ({pops.Count} runs, median)");
        Console.WriteLine($"  tap frame     {pop,8:0.000} ms (input, pick, pop, effects and popups, physics)");
        Console.WriteLine($"  status check  {judge,8:0.000} ms");
        Console.WriteLine($"  together      {pop + judge,8:0.000} ms = {(pop + judge) / Timing.FrameMs:P2} of a {Timing.FrameMs:0.0} ms frame (target < 3 %): {((pop + judge) / Timing.FrameMs < 0.03 ? "PASS" : "FAIL")}");
        Console.WriteLine($"  first of the run {first,5:0.000} ms (code compiled on the spot; once a game)");
    }

    /// <summary>24 x 10 blocks: a 4-column red group on the left, the rest a pattern with no two alike side by side.</summary>
    private static World Board()
    {
        var world = new EngineWorld(new WorldOptions { RandomSeed = 1 });
        GameContext.World = world;
        world.Scenes.Register("Bench", w =>
        {
            var cam = w.CreateObject("Main Camera");
            cam.Tag = Tags.MainCamera;
            cam.Transform.Position = new Vector3(0, 5, -20);
            cam.AddComponent(new Camera { OrthographicSize = 24 }); // wide enough for all 24 columns: the tap picks what is on screen
            var floor = w.CreateObject("Floor");
            floor.Tag = Dragon.FloorTag;
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent(new BoxCollider { Size = new Vector3(Columns + 4, 1, 1.6f) });
            var gm = w.CreateObject("GamePlayManager");
            GamePlayManager.Chain = LevelChainLink.Instance; // as a level scene wires it
            gm.AddComponent<AudioSource>();
            gm.AddComponent<GamePlayManager>()._msgTemplate = LevelScene.MessageTemplate();
            var others = BlockColors.All.Skip(1).Take(4).ToArray();
            var pops = new Dictionary<BlockKind, Template>();
            var popup = LevelScene.ScorePopupTemplate();
            for (var x = 0; x < Columns; x++)
                for (var y = 0; y < Rows; y++)
                {
                    var kind = x < GroupColumns ? BlockColors.All[0] : others[(x + 2 * y) % 4];
                    if (!pops.TryGetValue(kind, out var pop)) pops[kind] = pop = LevelScene.PopTemplate(kind);
                    LevelScene.BuildBlock(w, null, $"Block_{x}_{y}", kind, new Vector3(x - Columns / 2f, y + 0.5f, 0), pop, popup);
                }
            LevelScene.BuildDragon(w, null, "Dragon", new Vector3(10 - Columns / 2f, Rows + 0.405f, 0), 1, null, null);
        });
        world.Scenes.LoadNow("Bench");
        // the dragon lands and settles first: the status check waits for falling dragons before it judges
        for (var i = 0; i < 90; i++) world.Step(GameTime.FixedStep);
        return world;
    }
}
