/*
 * Compares the cost of a headless frame in an empty world with one showing a scrolling menu. Run
 * passes each world to Measure, which steps it through the same prepared pointer positions, so the
 * empty world's figure is the base cost of host and engine. BuildMenu makes the heavy screen out
 * of sprites, buttons and labels.
 */
using System.Diagnostics;
using System.Numerics;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Hosting;
using Loftwick.Engine.Input;
using Loftwick.Engine.Runtime;
using Loftwick.Engine.Widgets;

/// <summary>Whole frames with a widget-heavy screen against an empty world: time and bytes allocated per frame.</summary>
internal static class WidgetFrameBench
{
    public static void Run(int frames = 3000)
    {
        Console.WriteLine("widget frames (headless, 1/60 s steps, pointer moving over the rows)");
        var empty = Measure(new EngineWorld(new WorldOptions { RandomSeed = 1 }), frames);
        var menu = Measure(BuildMenu(rows: 60), frames);
        Console.WriteLine($"  empty world        {empty.Us,8:F2} us/frame {empty.Bytes,8:F0} B/frame");
        Console.WriteLine($"  60-row menu ({menu.Widgets} widgets, {menu.Items} draw items) {menu.Us,8:F2} us/frame {menu.Bytes,8:F0} B/frame");
        // The floor of 0.001 us keeps the division finite should the empty world time as zero.
        Console.WriteLine($"  ratio menu/empty   {menu.Us / Math.Max(empty.Us, 1e-3):F1}x");
    }

    private static World BuildMenu(int rows)
    {
        var world = new EngineWorld(new WorldOptions { RandomSeed = 1 });
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<UiCanvas>();
        var atlas = new SpriteAtlas("bench");
        atlas.Add("strip", new Texture("strip", 8, 8));
        var view = world.CreateObject("View", canvas);
        view.AddComponent(new UiScrollView { Size = new Vector2(500, 700) });
        for (var k = 0; k < rows; k++)
        {
            var row = world.CreateObject("Strip_" + k, view);
            // Rows sit 40 apart and are 36 high, leaving gaps of 4. Row 59 lands at -2060, so the
            // list is over three times as long as the 700-high view.
            row.Transform.LocalPosition = new Vector3(0, 300 - 40 * k, 0);
            row.AddComponent(new UiSprite { Atlas = atlas, SpriteName = "strip", Size = new Vector2(480, 36) });
            row.AddComponent(new UiButton { Size = new Vector2(480, 36) }).Bind(() => { });
            for (var c = 0; c < 3; c++)
            {
                var label = world.CreateObject("Cell_" + k + "_" + c, row);
                // Centres at -160, 0 and 160 put three 150-wide labels across the 480-wide row.
                label.Transform.LocalPosition = new Vector3(-160 + 160 * c, 0, 0);
                label.AddComponent(new UiLabel { Text = "cell", Size = new Vector2(150, 30) });
            }
        }
        return world;
    }

    private static (double Us, double Bytes, int Widgets, int Items) Measure(World world, int frames)
    {
        var host = new HeadlessHost(world);
        // the input frames are made before the clock starts: the bench's own allocations are not the frame's
        var inputs = Enumerable.Range(0, 500).Select(Frame).ToArray();
        // Untimed frames first, so start-up work and compilation stay out of the averages.
        for (var i = 0; i < Smoke.Of(200, 5); i++) host.Step(inputs[i % inputs.Length]);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < Smoke.Of(frames, 5); i++) host.Step(inputs[i % inputs.Length]);
        sw.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Counted after both readings are taken, so the search adds nothing to them.
        var widgets = world.FindAll<UiWidget>().Count;
        // Must equal the loop's count above: a smoke run takes 5 frames, and dividing by 3000
        // would shrink its figures.
        frames = Smoke.Of(frames, 5);
        return (sw.Elapsed.TotalMicroseconds / frames, (double)bytes / frames, widgets, world.Widgets.DrawList.Count);
    }

    /// <summary>
    /// Moves the pointer straight down or up one line, y from 200 to 699, one unit a frame; the
    /// default 3000 frames make six sweeps.
    /// </summary>
    private static InputFrame Frame(int i) => new() { PointerPosition = new Vector2(270, 200 + i % 500) };
}
