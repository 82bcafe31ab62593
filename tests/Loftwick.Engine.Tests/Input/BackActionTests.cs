using Loftwick.Engine.Core;
using Loftwick.Engine.Hosting;
using Loftwick.Engine.Input;
using Loftwick.Engine.Runtime;

namespace Loftwick.Engine.Tests.Input;

public class BackActionTests
{
    private sealed class Owner : Component
    {
        public int Backs;
        protected internal override void OnFrame()
        {
            if (Input.TryConsumeBack(this)) Backs++;
        }
    }

    // The screen is made (and so runs its frame call) before the overlay above it: the depth, not the order of the
    // calls, decides who answers.
    [Theory]
    [InlineData(true, true, 0, 1, 0)]     // overlay open: it alone closes
    [InlineData(false, true, 0, 0, 1)]    // overlay hidden: the screen under it goes back
    [InlineData(true, false, 0, 1, 0)]    // an unclaimed screen under a claimed overlay never sees it
    [InlineData(false, false, 0, 0, 1)]   // ... until no claimed owner is live
    [InlineData(true, true, 20, 0, 1)]    // the screen claims the greater depth: it is on top
    public void The_topmost_live_owner_takes_the_back_action_once(bool overlayActive, bool screenClaims, int screenDepth, int overlayBacks, int screenBacks)
    {
        var world = new EngineWorld();
        var screen = world.CreateObject("Screen").AddComponent(new Owner());
        var overlayObject = world.CreateObject("Overlay");
        var overlay = overlayObject.AddComponent(new Owner());
        var host = new HeadlessHost(world);
        host.Step();
        if (screenClaims) world.Input.ClaimBack(screen, screenDepth);
        world.Input.ClaimBack(overlay, 10);
        overlayObject.SetActive(overlayActive);

        host.PressAction(InputAction.Back);
        host.StepFrames(2);
        Assert.Equal((overlayBacks, screenBacks), (overlay.Backs, screen.Backs));
    }

    [Fact]
    public void An_owner_that_is_released_or_destroyed_no_longer_holds_the_back_action()
    {
        var world = new EngineWorld();
        var screen = world.CreateObject("Screen").AddComponent(new Owner());
        var overlay = world.CreateObject("Overlay").AddComponent(new Owner());
        var host = new HeadlessHost(world);
        host.Step();
        world.Input.ClaimBack(screen, 0);
        world.Input.ClaimBack(overlay, 10);
        world.Input.ClaimBack("a plain object", 5);

        world.Destroy(overlay.Object);
        host.Step();
        host.PressAction(InputAction.Back);
        Assert.Equal(0, screen.Backs); // the plain object is on top now
        world.Input.ReleaseBack("a plain object");
        host.PressAction(InputAction.Back);
        Assert.Equal(1, screen.Backs);
    }
}
