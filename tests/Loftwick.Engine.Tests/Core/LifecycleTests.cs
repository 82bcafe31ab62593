/*
 * Pins down when components receive their callbacks and when objects stop being visible to the
 * engine. The first test lets two recording components write into one shared list while the host
 * steps frame by frame, then compares the whole sequence. The second applies one way of removing
 * an object and asks picking, lookup, the widget draw list and mesh collection whether it is still
 * there.
 */
using System.Collections;
using System.Numerics;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Hosting;
using Loftwick.Engine.ImmediateGui;
using Loftwick.Engine.Physics;
using Loftwick.Engine.Runtime;
using Loftwick.Engine.Widgets;

namespace Loftwick.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Component, IGuiPass
    {
        /// <summary>
        /// Has to be set in the object initializer, before the component is added, because the
        /// callbacks write to it.
        /// </summary>
        public List<string> Calls = null!;
        private void Note(string what) => Calls.Add($"{Object.Name} {what}");
        protected internal override void OnCreated() => Note("created");
        protected internal override void OnEnabled() => Note("enabled");
        /// <summary>
        /// The routine runs to its first yield and resumes a frame later, so the first frame shows
        /// no "A routine" entry.
        /// </summary>
        protected internal override void OnStarted() { Note("started"); StartRoutine(Loop()); }
        protected internal override void OnFrame() => Note("frame");
        void IGuiPass.OnGui(Gui gui) => Note("gui " + gui.Current.Type);
        protected internal override void OnTapped() => Note("tapped");
        protected internal override void OnPointerEntered() => Note("entered");
        protected internal override void OnPointerLeft() => Note("left");
        protected internal override void OnDisabled() => Note("disabled");
        protected internal override void OnDestroyed() => Note("destroyed");

        private IEnumerator Loop()
        {
            // Never ends by itself; the expected list shows that its notes stop once the object is
            // destroyed.
            while (true)
            {
                yield return null;
                Note("routine");
            }
        }
    }

    /// <summary>
    /// Lives on the object that starts inactive, and shows that creation waits for the first
    /// activation.
    /// </summary>
    private sealed class Plain : Component
    {
        public List<string> Calls = null!;
        protected internal override void OnCreated() => Calls.Add("B created");
        protected internal override void OnEnabled() => Calls.Add("B enabled");
        protected internal override void OnStarted() => Calls.Add("B started");
        protected internal override void OnFrame() => Calls.Add("B frame");
        protected internal override void OnDestroyed() => Calls.Add("B destroyed");
    }

    [Fact]
    public void Components_get_their_calls_in_life_order_and_in_the_one_frame_order()
    {
        var calls = new List<string>();
        var world = new EngineWorld(new WorldOptions { RandomSeed = 1 });
        var host = new HeadlessHost(world);
        var cam = world.CreateObject("Camera");
        // Placed so that the ray through the screen centre meets A's collider at the origin.
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        var a = world.CreateObject("A");
        a.AddComponent<BoxCollider>();
        var b = world.CreateObject("B");
        b.SetActive(false);
        b.AddComponent(new Plain { Calls = calls }); // loaded inactive: nothing until first activated
        a.AddComponent(new Recorder { Calls = calls });
        var centre = new Vector2(270, 480);

        host.Step();
        // Activated between frames: B is created and enabled at once, but started only in the next
        // frame.
        b.SetActive(true);
        // A tap takes two frames, press and release, and the move after it takes one. With the
        // three single steps that makes the six frames in the expected list.
        host.TapAt(centre);
        host.MoveTo(Vector2.Zero);
        // Only requests the destruction. A still gets one full frame, and the last step then
        // records B alone.
        world.Destroy(a);
        host.Step();
        host.Step();

        Assert.Equal(new[]
        {
            "A created", "A enabled",
            // first frame: started before the first frame call; a routine started then waits for the next frame
            "A started", "A frame", "A gui Layout", "A gui Repaint",
            "B created", "B enabled",
            // press frame: pointer, then starts, frames, routines, GUI passes
            "A entered", "A tapped", "B started", "A frame", "B frame", "A routine",
            "A gui Layout", "A gui MouseDown", "A gui Repaint",
            // release frame
            "A frame", "B frame", "A routine", "A gui Layout", "A gui MouseUp", "A gui Repaint",
            // pointer moved off
            "A left", "A frame", "B frame", "A routine", "A gui Layout", "A gui Repaint",
            // destruction asked between frames is carried out at the end of the next one
            "A frame", "B frame", "A routine", "A gui Layout", "A gui Repaint", "A disabled", "A destroyed",
            "B frame",
        }, calls);
    }

    /// <summary>
    /// Has no behaviour; it gives FindFirst a type that exists on one object only.
    /// </summary>
    private sealed class Marker : Component;

    [Theory]
    [InlineData("destroy", 0, true)]          // still there until the end of the frame
    [InlineData("destroy", 1, false)]
    [InlineData("destroy-later", 29, true)]   // 0.5 s of game time is 30 frames
    [InlineData("destroy-later", 30, false)]
    [InlineData("deactivate", 0, false)]      // immediate
    [InlineData("deactivate-parent", 0, false)]
    [InlineData("deactivate-reactivate", 0, true)]
    [InlineData("disable-collider", 0, false)]
    public void Destroyed_and_deactivated_objects_are_not_found_picked_or_drawn(string action, int framesAfter, bool visible)
    {
        var world = new EngineWorld(new WorldOptions { RandomSeed = 1 });
        var host = new HeadlessHost(world);
        var cam = world.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        var holder = world.CreateObject("Holder");
        holder.AddComponent<UiCanvas>();
        var thing = world.CreateObject("Thing", holder);
        var collider = thing.AddComponent<BoxCollider>();
        thing.AddComponent<Marker>();
        thing.AddComponent<UiSprite>();
        thing.AddComponent<MeshRenderer>();
        // One frame runs first, so each case acts on objects already in use.
        host.Step();

        switch (action)
        {
            case "destroy": world.Destroy(thing); break;
            // At 60 frames per second the half second ends with frame 30, so the object is present
            // after 29 frames and gone after 30.
            case "destroy-later": world.Destroy(thing, 0.5f); break;
            case "deactivate": thing.SetActive(false); break;
            case "deactivate-parent": holder.SetActive(false); break;
            case "deactivate-reactivate": thing.SetActive(false); thing.SetActive(true); break;
            case "disable-collider": collider.Enabled = false; break;
        }
        // With 0 frames the checks see the state straight after the action, which separates
        // immediate effects from those that wait for the frame's end.
        host.StepFrames(framesAfter);
        // Brings the draw list up to date, since no frame may have run since the action.
        world.Widgets.Refresh();

        var ray = cam.GetComponent<Camera>()!.ScreenPointToRay(new Vector2(270, 480));
        Assert.Equal(visible, world.Physics.Pick(ray, out _) != null);
        // A disabled collider affects only picking, so the remaining checks would not match the
        // expected false.
        if (action == "disable-collider") return; // the object itself stays
        Assert.Equal(visible, world.FindObject("Thing") != null);
        Assert.Equal(visible, world.FindFirst<Marker>() != null);
        Assert.Equal(visible, world.Widgets.DrawList.Any(d => d.Widget.Object == thing));
        var meshes = new List<MeshRenderer>();
        world.CollectVisible(meshes);
        // The scene holds a single MeshRenderer, so the count is 1 while the object is visible and
        // 0 otherwise.
        Assert.Equal(visible, meshes.Count == 1);
    }
}
