using System.Numerics;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Hosting;
using Loftwick.Engine.Physics;
using Loftwick.Engine.Runtime;

namespace Loftwick.Engine.Tests.Interaction;

public class PointerHoverTests
{
    private sealed class Hover : Component
    {
        public readonly List<string> Calls = new();
        protected internal override void OnPointerEntered() => Calls.Add("entered");
        protected internal override void OnPointerLeft() => Calls.Add("left");
        protected internal override void OnTapped() => Calls.Add("tapped");
    }

    private static readonly Vector2 Centre = new(270, 480);

    /// <summary>
    /// A button that comes to be under a pointer at rest is entered once it is started; moved away it is left,
    /// and tapped when the pointer comes back: never a "left" without an "entered" before it.
    /// </summary>
    [Theory]
    [InlineData("appears")]         // made under the pointer: picked before its started call
    [InlineData("shown-again")]     // hidden while hovered, shown again under the same pointer
    [InlineData("enabled-again")]   // its component disabled while hovered, enabled again
    public void A_button_under_a_resting_pointer_is_entered_before_it_is_left(string how)
    {
        var world = new EngineWorld(new WorldOptions { RandomSeed = 1 });
        var host = new HeadlessHost(world);
        var cam = world.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        host.MoveTo(Centre);

        var button = world.CreateObject("Button");
        button.AddComponent<BoxCollider>();
        var hover = button.AddComponent<Hover>();
        host.StepFrames(2);
        if (how == "shown-again")
        {
            button.SetActive(false);
            host.StepFrames(2);
            button.SetActive(true);
            host.StepFrames(2);
        }
        if (how == "enabled-again")
        {
            hover.Enabled = false;
            host.StepFrames(2);
            hover.Enabled = true;
            host.StepFrames(2);
        }
        var expectedBefore = how == "appears" ? new[] { "entered" } : new[] { "entered", "entered" };
        Assert.Equal(expectedBefore, hover.Calls);

        hover.Calls.Clear();
        host.MoveTo(Vector2.Zero);
        host.TapAt(Centre);
        Assert.Equal(new[] { "left", "entered", "tapped" }, hover.Calls);
    }
}
