using System.Diagnostics;
using System.Numerics;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Hosting;
using Loftwick.Engine.Physics;
using Loftwick.Engine.Runtime;
using Loftwick.Game.Core;
using Loftwick.Game.Levels;
using Loftwick.Game.Scenes;

namespace Loftwick.Bench.Game;

/// <summary>
/// A headless frame of the largest level while its blocks fall (the whole game: components, effects,
/// popups, routines, physics), against the raw physics step of the same bodies in a world that holds
/// nothing else: the physics library's own step of those bodies, not our world's.
/// </summary>
internal static class FallingFrameBench
{
    private const string Level = "Level10";
    private const int Frames = 45;

    public static void Run()
    {
        var layout = LevelLibrary.Load(Level);
        var game = new List<double>();
        var raw = new List<double>();
        var awake = 0;
        for (var i = 0; i < (Smoke.On ? 1 : 40); i++)
        {
            var (g, a) = GameFrames(layout);
            var r = RawFrames(layout);
            if (!Smoke.On && i < 20) continue; // warm-up: let the JIT settle on optimised code
            game.AddRange(g);
            raw.AddRange(r);
            awake = a;
        }
        var gm = Timing.Median(game);
        var rm = Timing.Median(raw);
        Console.WriteLine($"Headless frame of {Level} ({layout.BlockCount} blocks, {layout.DragonCount} dragons) while blocks fall ({game.Count} frames, median; {awake} bodies awake)");
        Console.WriteLine($"  game frame         {gm,8:0.000} ms");
        Console.WriteLine($"  raw library step   {rm,8:0.000} ms (the physics library alone, same bodies)");
        Console.WriteLine($"  ratio              {gm / rm,8:0.00}x (target <= 1.2x): {(gm / rm <= 1.2 ? "PASS" : "FAIL")}");
    }

    private static (List<double> Times, int Awake) GameFrames(LevelLayout layout)
    {
        var world = new EngineWorld(new WorldOptions { RandomSeed = 1 });
        GameContext.World = world;
        var host = new HeadlessHost(world);
        world.Scenes.Register(Level, w => LevelScene.Build(w, layout));
        world.Scenes.LoadNow(Level);
        host.StepFrames(2);
        // The big orange group at the bottom: most of the wall comes down.
        var target = world.FindObject("Block_3_0")!;
        var cam = Camera.Main(world)!;
        var p = cam.WorldToScreenPoint(target.Transform.Position);
        host.TapAt(new Vector2(p.X, p.Y));
        var times = new List<double>();
        for (var f = 0; f < Frames; f++)
        {
            var t0 = Stopwatch.GetTimestamp();
            host.Step();
            times.Add(Timing.Ms(Stopwatch.GetTimestamp() - t0));
        }
        return (times, world.FindAll<RigidBody>().Count(b => b.IsAwake));
    }

    /// <summary>
    /// The physics library on its own: the same boxes (size, skin shrink, friction, mass, fixed rotation) on the
    /// same floor, the same group removed, stepped with the same iterations. Nothing of ours runs in the timed part.
    /// </summary>
    private static List<double> RawFrames(LevelLayout layout)
    {
        var settings = new PhysicsSettings();
        var shrink = settings.BoxShrink;
        var sim = new nkast.Aether.Physics2D.Dynamics.World(new nkast.Aether.Physics2D.Common.Vector2(settings.Gravity.X, settings.Gravity.Y));
        var iterations = new nkast.Aether.Physics2D.Dynamics.SolverIterations
        {
            VelocityIterations = settings.VelocityIterations,
            PositionIterations = settings.PositionIterations,
            TOIVelocityIterations = settings.ToiVelocityIterations,
            TOIPositionIterations = settings.ToiPositionIterations,
        };
        var floor = sim.CreateBody(new nkast.Aether.Physics2D.Common.Vector2(0, -0.5f), 0, nkast.Aether.Physics2D.Dynamics.BodyType.Static);
        floor.CreateRectangle(12 * shrink, 1 * shrink, 1, nkast.Aether.Physics2D.Common.Vector2.Zero).Friction = 0.5f;
        var bodies = new Dictionary<(int, int), nkast.Aether.Physics2D.Dynamics.Body>();
        for (var x = 0; x < layout.Width; x++)
            for (var y = 0; y < layout.Height; y++)
            {
                var c = layout[x, y];
                if (c == LevelLayout.Empty) continue;
                var pos = LevelScene.CellPosition(layout, x, y);
                var dragon = c == LevelLayout.DragonMark;
                if (dragon) pos = pos with { Y = y + LevelScene.DragonSize / 2 + 0.005f };
                var (w, h) = dragon ? (LevelScene.DragonSize, LevelScene.DragonSize) : (LevelScene.BlockWidth, 1f);
                var body = sim.CreateBody(new nkast.Aether.Physics2D.Common.Vector2(pos.X, pos.Y), 0, nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic);
                body.FixedRotation = true;
                var f = body.CreateRectangle(w * shrink, h * shrink, 1, nkast.Aether.Physics2D.Common.Vector2.Zero);
                f.Friction = 0.5f;
                f.Restitution = 0;
                body.Mass = 1;
                bodies[(x, y)] = body;
            }
        var dt = settings.StepSeconds;
        sim.Step(dt, ref iterations);
        sim.Step(dt, ref iterations);
        // The same group the game run pops, taken out the way a pop does.
        foreach (var cell in Group(layout, 3, 0)) sim.Remove(bodies[cell]);
        sim.Step(dt, ref iterations);
        sim.Step(dt, ref iterations);
        var times = new List<double>();
        for (var f = 0; f < Frames; f++)
        {
            var t0 = Stopwatch.GetTimestamp();
            sim.Step(dt, ref iterations);
            times.Add(Timing.Ms(Stopwatch.GetTimestamp() - t0));
        }
        return times;
    }

    private static HashSet<(int, int)> Group(LevelLayout layout, int x0, int y0)
    {
        var tag = layout[x0, y0];
        var seen = new HashSet<(int, int)> { (x0, y0) };
        var stack = new Stack<(int, int)>(seen);
        while (stack.Count > 0)
        {
            var (x, y) = stack.Pop();
            foreach (var (nx, ny) in new[] { (x + 1, y), (x - 1, y), (x, y + 1), (x, y - 1) })
                if (nx >= 0 && ny >= 0 && nx < layout.Width && ny < layout.Height && layout[nx, ny] == tag && seen.Add((nx, ny)))
                    stack.Push((nx, ny));
        }
        return seen;
    }
}
