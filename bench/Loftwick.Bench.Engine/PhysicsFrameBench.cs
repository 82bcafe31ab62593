/*
 * Times the same falling blocks twice, once through the engine's world and once through the
 * physics library alone, and prints the median ratio; it then measures time and allocation for an
 * engine wall left to settle. Run drives both tables. BuildEngine and TimeRawFalling both take
 * their layout from Columns and Place, so the two sides start from equal positions. A fresh world
 * is built for each measurement, outside the timed part, so no round inherits sleeping or piled-up
 * bodies from the one before.
 */
using System.Diagnostics;
using System.Numerics;
using Loftwick.Engine.Core;
using Loftwick.Engine.Physics;
using Loftwick.Engine.Runtime;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using SimWorld = nkast.Aether.Physics2D.Dynamics.World;
using World = Loftwick.Engine.Core.World;

/// <summary>Whole headless frames of the engine against the bare library stepping the same bodies, side by side.</summary>
internal static class PhysicsFrameBench
{
    private const int FallFrames = 120;
    private const int Rounds = 15;
    /// <summary>
    /// About 16.67 ms, so 0.05 ms a frame prints as a share of 0.300%.
    /// </summary>
    private const float FrameBudgetMs = 1000f / 60f;

    public static void Run()
    {
        Console.WriteLine($"Physics frame benchmark ({Rounds} rounds, medians; {FallFrames} frames of falling per round; ratio = median of per-round ratios)");
        Console.WriteLine();
        Console.WriteLine($"{"case",-28} {"engine ms/frame",16} {"raw ms/frame",13} {"ratio",7} {"target",8}");

        // The targets are printed beside the results for the reader to compare; a ratio above them
        // does not fail the run.
        foreach (var (bodies, target) in new[] { (80, 1.2), (500, 1.3) })
        {
            var engine = new List<double>();
            var raw = new List<double>();
            var ratios = new List<double>();
            // Warm both paths up so no round pays for JIT; then alternate them so machine load hits both alike.
            for (var r = 0; r < Smoke.Of(3, 0); r++)
            {
                TimeEngineFalling(bodies);
                TimeRawFalling(bodies);
            }
            for (var r = 0; r < Smoke.Of(Rounds, 1); r++)
            {
                // Even rounds time the engine first and odd rounds the raw library first; the 0
                // only holds the place until the odd round fills it in below.
                var e1 = r % 2 == 0 ? TimeEngineFalling(bodies) : 0;
                var w1 = TimeRawFalling(bodies);
                if (r % 2 == 1) e1 = TimeEngineFalling(bodies);
                engine.Add(e1);
                raw.Add(w1);
                // Dividing within a round pairs two neighbouring timings, so the printed ratio
                // need not equal the quotient of the two printed medians.
                ratios.Add(e1 / w1);
            }
            Console.WriteLine($"{$"{bodies} bodies falling",-28} {Median(engine),16:F4} {Median(raw),13:F4} {Median(ratios),6:F2}x {$"<={target:F1}x",8}");
        }

        Console.WriteLine();
        Console.WriteLine($"{"case",-28} {"ms/frame",16} {"share of 16.7 ms",17} {"bytes/frame",12} {"target",16}");
        foreach (var bodies in new[] { 80, 500 })
        {
            var (ms, bytes) = MeasureAtRest(bodies);
            Console.WriteLine($"{$"{bodies} bodies at rest",-28} {ms,16:F4} {ms / FrameBudgetMs * 100,16:F3}% {bytes,12:F1} {"<1%, 0 bytes",16}");
        }
    }

    private static double Median(List<double> xs)
    {
        // Sorts a copy, leaving the samples in round order. Fifteen samples give index 7, the true
        // middle; an even count gives the upper of the two middle values, and an empty list
        // throws.
        var s = xs.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }

    // ---- the engine --------------------------------------------------------------------------------------------

    private static World BuildEngine(int bodies, bool wall)
    {
        var world = new EngineWorld();
        var floor = world.CreateObject("Floor");
        // Centred half a unit down and one unit high, the floor has its top at y = 0, which Place
        // counts on.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent(new BoxCollider { Size = new Vector3(200, 1, 1) });
        var columns = Columns(bodies);
        for (var i = 0; i < bodies; i++)
        {
            var block = world.CreateObject("Block");
            block.Transform.Position = Place(i, columns, wall);
            block.AddComponent(new BoxCollider());
            block.AddComponent(new RigidBody { FixedRotation = true });
        }
        return world;
    }

    private static double TimeEngineFalling(int bodies)
    {
        var world = BuildEngine(bodies, wall: false);
        world.Step(GameTime.FixedStep); // the first frame brings the fixtures to life
        var sw = Stopwatch.StartNew();
        for (var f = 0; f < FallFrames; f++) world.Step(GameTime.FixedStep);
        return sw.Elapsed.TotalMilliseconds / FallFrames;
    }

    private static (double Ms, double Bytes) MeasureAtRest(int bodies)
    {
        var world = BuildEngine(bodies, wall: true);
        // Gives the wall time to settle and fall asleep, as the figures are meant for resting
        // bodies. Any still awake are reported below, but the measurement goes on.
        for (var f = 0; f < 600; f++) world.Step(GameTime.FixedStep);
        var awake = world.FindAll<RigidBody>().Count(b => b.IsAwake);
        if (awake > 0) Console.WriteLine($"  ({awake} of {bodies} bodies still awake)");
        var frames = Smoke.Of(2000, 20);
        for (var f = 0; f < Smoke.Of(200, 20); f++) world.Step(GameTime.FixedStep);
        // Counts only what this thread allocates, so work done on other threads would not show.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var f = 0; f < frames; f++) world.Step(GameTime.FixedStep);
        var ms = sw.Elapsed.TotalMilliseconds / frames;
        // The cast keeps fractions: 100 bytes over 2000 frames is 0.05, where whole-number
        // division would hide it as 0.
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        return (ms, bytes);
    }

    // ---- the bare library, same bodies and settings --------------------------------------------------------------

    private static double TimeRawFalling(int bodies)
    {
        // The settings on this side are written out by hand. A change to the engine's gravity, box
        // shrink, friction or iterations has to be repeated here, or the ratio compares two
        // different simulations.
        var sim = new SimWorld(new AVec(0, -9.81f));
        var floor = sim.CreateBody(new AVec(0, -0.5f), 0, BodyType.Static);
        Fixture(floor.CreateRectangle(200 * 0.985f, 0.985f, 1, AVec.Zero));
        var columns = Columns(bodies);
        for (var i = 0; i < bodies; i++)
        {
            var p = Place(i, columns, wall: false);
            var body = sim.CreateBody(new AVec(p.X, p.Y), 0, BodyType.Dynamic);
            body.FixedRotation = true;
            body.AngularDamping = 0.05f;
            Fixture(body.CreateRectangle(0.985f, 0.985f, 1, AVec.Zero));
        }
        var iterations = new SolverIterations
        {
            VelocityIterations = 10,
            PositionIterations = 8,
            TOIVelocityIterations = 8,
            TOIPositionIterations = 20,
            AutoClearForces = true,
        };
        // Left out of the timing to match the untimed first frame in TimeEngineFalling; both sides
        // then time frames 2 to 121.
        sim.Step(GameTime.FixedStep, ref iterations);
        var sw = Stopwatch.StartNew();
        for (var f = 0; f < FallFrames; f++) sim.Step(GameTime.FixedStep, ref iterations);
        return sw.Elapsed.TotalMilliseconds / FallFrames;

        static void Fixture(Fixture f)
        {
            f.Friction = 0.5f;
            f.Restitution = 0;
        }
    }

    // ---- layout shared by both ---------------------------------------------------------------------------------

    private static int Columns(int bodies) => bodies <= 80 ? 8 : 25;

    // A wall stands block on block; falling bodies start spread out in the air and land in a heap.
    private static Vector3 Place(int i, int columns, bool wall)
    {
        // Fills row by row from the bottom. With 8 columns, body 10 is column 2, row 1: (2, 1.5)
        // in a wall, (3, 3.5) when falling.
        var col = i % columns;
        var row = i / columns;
        return wall ? new Vector3(col, 0.5f + row, 0) : new Vector3(col * 1.5f, 2 + row * 1.5f, 0);
    }

}
