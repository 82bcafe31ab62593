/*
 * Steps a headless world frame by frame and checks how immediate GUI passes receive presses, share
 * them with the scene and decide who is on top. Most tests build the world through Setup, feed it
 * pointer input by taps, hand-made frames or a latch, and then read the counters that the nested
 * components fill in during their callbacks. The depth test builds its own world with two
 * overlapping layers, and the tint test needs only a texture.
 */
using System.Numerics;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Hosting;
using Loftwick.Engine.ImmediateGui;
using Loftwick.Engine.Input;
using Loftwick.Engine.Physics;
using Loftwick.Engine.Runtime;

namespace Loftwick.Engine.Tests.ImmediateGui;

public class GuiTests
{
    private sealed class Prompt : Component, IGuiPass
    {
        public readonly List<int> PressCounts = new();
        public int Presses;
        /// <summary>
        /// Spans x 200 to 340 and y 400 to 480, so (270, 440) is its centre while (20, 20) and
        /// (100, 100) fall outside.
        /// </summary>
        public Rect Area = new(200, 400, 140, 80);

        void IGuiPass.OnGui(Loftwick.Engine.ImmediateGui.Gui gui)
        {
            // Only a pass that carries the press adds an entry, so the list holds one click count
            // per press, however many passes a frame runs.
            if (gui.Current.Type == GuiEventType.MouseDown) PressCounts.Add(gui.Current.ClickCount);
            if (gui.Button(Area, "OK")) Presses++;
        }
    }

    private sealed class TapLog : Component
    {
        public int Taps;
        protected internal override void OnTapped() => Taps++;
    }

    private static (World, HeadlessHost, Prompt, TapLog) Setup()
    {
        var world = new EngineWorld(new WorldOptions { RandomSeed = 1 });
        var host = new HeadlessHost(world);
        var cam = world.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        var block = world.CreateObject("Block");
        // Wide enough to lie under the button and under (20, 20) alike, so a press that misses the
        // button still reaches a collider.
        block.AddComponent<BoxCollider>().Size = new Vector3(10, 10, 1);
        var taps = block.AddComponent<TapLog>();
        var prompt = world.CreateObject("Prompt").AddComponent<Prompt>();
        host.Step();
        return (world, host, prompt, taps);
    }

    [Theory]
    [InlineData(0, 0, "1,2")]     // second press soon after at the same place: a double click
    [InlineData(0, 3, "1,2")]
    [InlineData(25, 0, "1,1")]    // too late
    [InlineData(0, 20, "1,1")]    // too far
    public void Press_events_carry_the_click_count(int framesBetween, float pixelsApart, string expected)
    {
        var (_, host, prompt, _) = Setup();
        host.TapAt(new Vector2(100, 100));
        host.StepFrames(framesBetween);
        host.TapAt(new Vector2(100 + pixelsApart, 100));
        Assert.Equal(expected, string.Join(",", prompt.PressCounts));
    }

    [Theory]
    [InlineData(1.0, 0, "1,1")]     // two clicks a second apart, played on frames that came late: not a double
    [InlineData(1.0, 11, "1,1")]
    [InlineData(0.09, 30, "1,2")]   // a quick double click whose frames were held up: still a double
    public void A_latched_double_click_is_judged_by_the_host_s_clock_not_by_the_frames_that_play_it(
        double secondsApart, int framesBetween, string expected)
    {
        var (_, host, prompt, _) = Setup();
        var now = 10.0;
        // The lambda captures the variable, so raising now later moves the latch's clock without
        // any frame being stepped.
        var latch = new InputLatch(() => now);
        var at = new Vector2(100, 100);
        latch.Push(InputEvent.ForButton(0, true, at));
        latch.Push(InputEvent.ForButton(0, false, at));
        now += secondsApart;
        latch.Push(InputEvent.ForButton(0, true, at));
        latch.Push(InputEvent.ForButton(0, false, at));
        // A button changes once per frame, so these two steps play the first press and release;
        // the second click stays pending.
        host.Step(latch.NextFrame(at));
        host.Step(latch.NextFrame(at));
        // These steps bypass the latch and only widen the gap in frames. At 30 the gap exceeds the
        // 25 that is too late for plain taps, yet clicks 0.09 seconds apart must still count as
        // 1,2.
        host.StepFrames(framesBetween);
        while (latch.Pending > 0) host.Step(latch.NextFrame(at));
        Assert.Equal(expected, string.Join(",", prompt.PressCounts));
    }

    [Theory]
    [InlineData(270, 440, 270, 440, 1)]  // press and release inside
    [InlineData(270, 440, 20, 20, 0)]    // released outside
    [InlineData(20, 20, 270, 440, 0)]    // pressed outside
    public void A_button_reports_one_press_over_all_passes_and_keeps_the_tap_from_the_scene(
        float downX, float downY, float upX, float upY, int expectedPresses)
    {
        var (_, host, prompt, taps) = Setup();
        host.Step(new InputFrame { PointerPosition = new(downX, downY), ButtonsHeld = 1 });
        host.Step(new InputFrame { PointerPosition = new(upX, upY), ButtonsHeld = 0 });
        // Further frames with the button up would expose a press that is counted again.
        host.StepFrames(2);
        Assert.Equal(expectedPresses, prompt.Presses);
        // The place of the press alone decides: pressed inside and released outside gives neither
        // a button press nor a tap, while pressed outside and released over the button still taps
        // the block.
        Assert.Equal(prompt.Area.Contains(new Vector2(downX, downY)) ? 0 : 1, taps.Taps);
    }

    [Fact]
    public void A_tint_above_one_makes_translucent_texels_opaque_when_drawn()
    {
        var tex = new Texture("bg", 2, 1);
        tex.SetPixel(0, 0, new Color(1, 1, 1, 0.2f));
        tex.SetPixel(1, 0, Color.Clear);
        var tinted = tex.Tinted(new Color(0.5f, 1, 1, 50));
        // Alpha 0.2 * 50 = 10 is capped at 1, whereas 0 * 50 stays 0 below. Comparing bytes keeps
        // float rounding out of the result.
        Assert.Equal(new Color(0.5f, 1, 1, 1).ToBytes(), tinted.GetPixel(0, 0).ToBytes());
        Assert.Equal(0, tinted.GetPixel(1, 0).A);
    }

    private sealed class Layer : Component, IGuiPass
    {
        public int Presses;
        public Texture Picture = new("layer", 1, 1);
        void IGuiPass.OnGui(Loftwick.Engine.ImmediateGui.Gui gui)
        {
            gui.DrawTexture(new Rect(0, 0, 540, 960), Picture);
            // Both layers put their button in the same place, so a tap there can only be settled
            // by depth or order.
            if (gui.Button(new Rect(200, 400, 140, 80), "")) Presses++;
        }
    }

    [Theory]
    [InlineData(0, 0, 0)]      // one depth: the one that came to life first takes the press, the later one draws over it
    [InlineData(-1, 0, 0)]     // the first one nearer the player: it draws on top and takes the press
    [InlineData(0, -1, 1)]     // the later one nearer: drawn on top and pressed, as seen
    public void The_gui_drawn_on_top_takes_the_press_when_depths_differ(int firstDepth, int laterDepth, int pressedIndex)
    {
        var world = new EngineWorld(new WorldOptions { RandomSeed = 1 });
        var host = new HeadlessHost(world);
        var layers = new[] { world.CreateObject("First").AddComponent<Layer>(), world.CreateObject("Later").AddComponent<Layer>() };
        layers[0].GuiDepth = firstDepth;
        layers[1].GuiDepth = laterDepth;
        host.Step();

        host.TapAt(new Vector2(270, 440));

        Assert.Equal(1, layers[pressedIndex].Presses);
        Assert.Equal(0, layers[1 - pressedIndex].Presses);
        // Commands are listed in drawing order, so after filtering to the two pictures the last
        // one is on top.
        var drawn = world.Gui.Commands.Where(c => c.Texture == layers[0].Picture || c.Texture == layers[1].Picture).ToList();
        // At equal depths the two answers differ: layer 0 takes the press, but layer 1 is drawn
        // last.
        var onTop = firstDepth == laterDepth ? layers[1] : layers[pressedIndex];
        Assert.Same(onTop.Picture, drawn[^1].Texture);
    }
}
