using System.Diagnostics;
using System.Numerics;
using Loftwick.Desktop.Demo;
using Loftwick.Desktop.Hosting;
using Loftwick.Desktop.Rendering;
using Loftwick.Engine;
using Raylib_cs;
using Camera = Loftwick.Engine.Camera;

// Whole-frame times of the desktop window at 540 x 960 with 500 lit boxes, beside a bare drawing loop that
// draws the same boxes with the library's own calls, in one run and one window. Run under xvfb-run.
const int Boxes = 500, Warmup = 60, Frames = 400;

if (DisplayProbe.WhyNoDisplay() is { } why)
{
    Console.Error.WriteLine($"No display ({why}); run under xvfb-run -a.");
    return 3;
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
var msaa = !args.Contains("--no-msaa");
Raylib.SetConfigFlags(ConfigFlags.HighDpiWindow | (msaa ? ConfigFlags.Msaa4xHint : 0));
Raylib.InitWindow(DesktopApp.DefaultWidth, DesktopApp.DefaultHeight, "Loftwick bench");
Raylib.SetTargetFPS(0); // measure the work, not the pacing

var positions = Enumerable.Range(0, Boxes)
    .Select(i => new Vector3(-4.75f + i % 20 * 0.5f, 0.3f + i / 20 * 0.55f, (i % 3) * 0.2f)).ToArray();
var colours = DemoScene.Palette;

var results = new List<(string Name, double[] Ms)>();
using (var renderer = new SceneRenderer())
{
    foreach (var mesh in new[] { Loftwick.Engine.Mesh.BevelledCube, Loftwick.Engine.Mesh.Cube })
    {
        var world = BuildWorld(mesh);
        results.Add(($"host renderer, {Boxes} {mesh.Shape}s (step + draw)", Measure(() =>
        {
            world.Step(GameTime.FixedStep);
            Raylib.BeginDrawing();
            renderer.Draw(world);
            Raylib.EndDrawing();
        })));
    }
}

// the game's first level as a player sees it at rest, for scale
{
    var world = new World();
    Loftwick.Game.GameSetup.Install(world, new Loftwick.Game.GameSettings());
    world.Scenes.LoadNow("Level1");
    for (var i = 0; i < 240; i++) world.Step(GameTime.FixedStep); // let the wall settle
    using var renderer = new SceneRenderer();
    var renderers = world.FindAll<MeshRenderer>().Count;
    results.Add(($"host renderer, Level1 ({renderers} meshes)", Measure(() =>
    {
        world.Step(GameTime.FixedStep);
        Raylib.BeginDrawing();
        renderer.Draw(world);
        Raylib.EndDrawing();
    })));
}

var cam3 = new Camera3D(new Vector3(0, 7.4f, 19), new Vector3(0, 6.6f, 0), Vector3.UnitY, 50, CameraProjection.Perspective);
results.Add(($"bare loop, {Boxes} DrawCube (unlit)", Measure(() =>
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Raylib_cs.Color(110, 170, 240, 255));
    Raylib.BeginMode3D(cam3);
    for (var i = 0; i < Boxes; i++)
    {
        var (r, g, b, _) = colours[i % colours.Length].ToBytes();
        Raylib.DrawCube(new Vector3(-positions[i].X, positions[i].Y, -positions[i].Z), 0.45f, 0.45f, 0.45f, new Raylib_cs.Color(r, g, b, (byte)255));
    }
    Raylib.EndMode3D();
    Raylib.EndDrawing();
})));
Raylib.CloseWindow();

Console.WriteLine($"Window frame time, {DesktopApp.DefaultWidth} x {DesktopApp.DefaultHeight}, MSAA {(msaa ? "4x" : "off")}, {Frames} frames after {Warmup} warm-up");
Console.WriteLine($"{"loop",-48} {"mean ms",8} {"p50 ms",8} {"p99 ms",8} {"fps",7}");
foreach (var (name, ms) in results)
{
    var sorted = ms.Order().ToArray();
    var mean = ms.Average();
    Console.WriteLine($"{name,-48} {mean,8:0.00} {sorted[sorted.Length / 2],8:0.00} {sorted[(int)(sorted.Length * 0.99)],8:0.00} {1000 / mean,7:0}");
}
var bare = results[^1].Ms.Average();
foreach (var (name, ms) in results.Take(results.Count - 1))
    Console.WriteLine($"ratio {name} / bare loop: {ms.Average() / bare:0.00}");
return 0;

static double[] Measure(Action frame)
{
    var times = new double[Frames];
    for (var i = 0; i < Warmup; i++) frame();
    var sw = new Stopwatch();
    for (var i = 0; i < Frames; i++)
    {
        sw.Restart();
        frame();
        times[i] = sw.Elapsed.TotalMilliseconds;
    }
    return times;
}

World BuildWorld(Loftwick.Engine.Mesh mesh)
{
    var world = new World();
    var cam = world.CreateObject("Camera");
    cam.Tag = Tags.MainCamera;
    cam.Transform.Position = new Vector3(0, 7.4f, -19);
    cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 2.4f * MathF.PI / 180f);
    cam.AddComponent(new Camera { Orthographic = false, FieldOfView = 50 });
    var sun = world.CreateObject("Sun");
    sun.Transform.Rotation = DemoScene.LookRotation(new Vector3(0.45f, -0.8f, 0.4f));
    sun.AddComponent(new Light());
    for (var i = 0; i < Boxes; i++)
    {
        var box = world.CreateObject($"Box{i}");
        box.Transform.Position = positions[i];
        box.Transform.LocalScale = new Vector3(0.45f);
        box.AddComponent(new MeshRenderer { Mesh = mesh, Material = new Loftwick.Engine.Material(colours[i % colours.Length]) });
    }
    return world;
}
