using System.Numerics;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Hosting;
using Loftwick.Engine.Input;
using Loftwick.Engine.Physics;
using Loftwick.Engine.Runtime;

namespace Loftwick.Engine.Tests.Input;

/// <summary>Input pressed before a scene was shown never acts in it; presses made once it shows do.</summary>
public class SceneInputTests
{
    /// <summary>The old scene's button: a tap or Enter goes to the new scene.</summary>
    private sealed class Go : Component
    {
        protected internal override void OnTapped() => World.Scenes.Load("New");
        protected internal override void OnFrame()
        {
            if (Input.KeyWentDown(Key.Enter)) World.Scenes.Load("New");
        }
    }

    /// <summary>What the new scene hears.</summary>
    private sealed class Ear : Component
    {
        public static readonly List<string> Heard = new();
        protected internal override void OnTapped() => Heard.Add("tap");
        protected internal override void OnFrame()
        {
            foreach (var k in Input.KeysPressed) Heard.Add("key " + k);
            foreach (var a in Input.ActionsPressed) if (a != InputAction.Point) Heard.Add("action " + a);
            if (Input.ButtonWentUp(0)) Heard.Add("up");
        }
    }

    private static (EngineWorld World, HeadlessHost Host, Vector2 Centre) Build()
    {
        var world = new EngineWorld(new WorldOptions { RandomSeed = 1 });
        void Scene(string name, Action<SceneObject> add)
        {
            world.Scenes.Register(name, w =>
            {
                var cam = w.CreateObject("Camera");
                cam.Transform.Position = new Vector3(0, 0, -10);
                cam.AddComponent<Camera>();
                var box = w.CreateObject("Box");
                box.AddComponent<BoxCollider>();
                add(box);
            });
        }
        Scene("Old", b => b.AddComponent<Go>());
        Scene("New", b => b.AddComponent<Ear>());
        world.Scenes.LoadNow("Old");
        var host = new HeadlessHost(world);
        host.Step();
        return (world, host, host.ScreenPointOf("Box"));
    }

    [Theory]
    [InlineData("double click in one frame")]   // both clicks latched before the first frame saw them
    [InlineData("click while loading")]         // the second click came while the new scene was being built
    [InlineData("keys while loading")]          // Enter, then Enter, Escape and Space while it loads
    [InlineData("double click a frame apart")]  // the second press of a double click, after the scene shows
    [InlineData("held through the load")]       // released only once the new scene shows
    public void A_press_made_before_the_new_scene_showed_never_acts_in_it(string how)
    {
        Ear.Heard.Clear();
        var (world, host, centre) = Build();
        var latch = new InputLatch();
        world.TellOfSceneLoads(latch);
        void Click() { latch.Push(InputEvent.ForButton(0, true, centre)); latch.Push(InputEvent.ForButton(0, false, centre)); }
        void Key(Key k, InputAction a)
        {
            latch.Push(InputEvent.ForKey(k, KeyEdge.Down)); latch.Push(InputEvent.ForAction(a, KeyEdge.Down));
            latch.Push(InputEvent.ForKey(k, KeyEdge.Up)); latch.Push(InputEvent.ForAction(a, KeyEdge.Up));
        }
        void Run(int frames) { for (var i = 0; i < frames; i++) host.Step(latch.NextFrame(centre)); }

        switch (how)
        {
            case "double click in one frame":
                Click(); Click();
                Run(6);
                break;
            case "click while loading":
                Click();
                Run(1);   // the press loads the new scene at the end of this frame
                Click();  // heard while it loaded
                Run(6);
                break;
            case "keys while loading":
                Key(Loftwick.Engine.Input.Key.Enter, InputAction.Confirm);
                Run(1);
                Key(Loftwick.Engine.Input.Key.Enter, InputAction.Confirm);
                Key(Loftwick.Engine.Input.Key.Escape, InputAction.Back);
                Key(Loftwick.Engine.Input.Key.Space, InputAction.Confirm);
                Run(12);
                break;
            case "double click a frame apart":
                host.DoubleTapAt(centre);
                host.StepFrames(2);
                break;
            case "held through the load":
                host.Step(new InputFrame { PointerPosition = centre, ButtonsHeld = 1 });
                host.Step(new InputFrame { PointerPosition = centre, ButtonsHeld = 1 });
                host.Step(new InputFrame { PointerPosition = centre });
                host.StepFrames(2);
                break;
        }
        Assert.Equal("New", world.Scenes.ActiveName);
        Assert.Empty(Ear.Heard);

        // a press made once the scene shows is its own
        Run(30);
        Click();
        Key(Loftwick.Engine.Input.Key.Enter, InputAction.Confirm);
        Run(4);
        Assert.Equal(new[] { "tap", "key Enter", "action Confirm", "up" }, Ear.Heard);
    }
}
