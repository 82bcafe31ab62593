using Loftwick.Engine.Core;
using Loftwick.Engine.Hosting;
using Loftwick.Engine.Input;
using Loftwick.Engine.Runtime;

namespace Loftwick.Engine.Tests.Input;

public class EscapeBackTests
{
    private sealed class Owner : Component
    {
        public int Backs;
        protected internal override void OnFrame()
        {
            if (Input.TryConsumeBack(this)) Backs++;
        }
    }

    // Escape gives the back action in every host; an overlay made after the screen and one made before it
    // both take it first, and the screen under it never sees the same press.
    [Theory]
    [InlineData(true, true, 1, 0)]
    [InlineData(false, true, 1, 0)]
    [InlineData(false, false, 0, 1)] // no claims: the first to ask takes it, once
    public void Escape_goes_to_the_topmost_owner_only(bool overlayMadeFirst, bool overlayClaims, int overlayBacks, int screenBacks)
    {
        var world = new EngineWorld();
        Owner overlay, screen;
        if (overlayMadeFirst)
        {
            overlay = world.CreateObject("Overlay").AddComponent(new Owner());
            screen = world.CreateObject("Screen").AddComponent(new Owner());
        }
        else
        {
            screen = world.CreateObject("Screen").AddComponent(new Owner());
            overlay = world.CreateObject("Overlay").AddComponent(new Owner());
        }
        var host = new HeadlessHost(world);
        host.Step();
        if (overlayClaims) world.Input.ClaimBack(overlay, 100);

        host.PressKey(Key.Escape);
        host.StepFrames(2);
        Assert.Equal((overlayBacks, screenBacks), (overlay.Backs, screen.Backs));
    }
}
