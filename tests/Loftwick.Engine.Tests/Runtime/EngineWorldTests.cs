/*
 * Checks that a world hands components the very systems it was given or built for itself. The test
 * passes in a preference store, a web client and a device, then reads every system back through
 * the World type and compares references. It ends with a second world, which must have its own
 * physics, and a lookup that has to fail.
 */
using Loftwick.Engine.Audio;
using Loftwick.Engine.Core;
using Loftwick.Engine.Device;
using Loftwick.Engine.ImmediateGui;
using Loftwick.Engine.Interaction;
using Loftwick.Engine.Net;
using Loftwick.Engine.Physics;
using Loftwick.Engine.Resources;
using Loftwick.Engine.Runtime;
using Loftwick.Engine.Storage;
using Loftwick.Engine.Widgets;

namespace Loftwick.Engine.Tests.Runtime;

public class EngineWorldTests
{
    [Fact]
    public void Components_see_the_systems_the_world_was_given_and_built()
    {
        var prefs = PreferenceStore.InMemory();
        var web = new WebClient();
        var device = DeviceInfo.ForTests("device-7");
        var concrete = new EngineWorld(new WorldOptions { Prefs = prefs, Web = web, Device = device });
        World world = concrete; // what a component's World is

        Assert.Same(prefs, world.Prefs);
        Assert.Same(web, world.Web);
        Assert.Same(device, world.Device);
        Assert.Same(concrete.Physics, world.Physics);
        Assert.Same(concrete.Gui, world.Gui);
        Assert.Same(concrete.Widgets, world.Widgets);
        Assert.Same(concrete.Pointer, world.Pointer);
        Assert.Same(concrete.Focus, world.Focus);
        Assert.Same(concrete.Audio, world.Audio);
        Assert.Same(concrete.Resources, world.Resources);

        // each world has its own
        Assert.NotSame(world.Physics, new EngineWorld().Physics);
        // The test class stands for a type that is no subsystem, so the lookup throws and must
        // name it.
        var missing = Assert.Throws<InvalidOperationException>(() => world.Subsystem<EngineWorldTests>());
        Assert.Contains(nameof(EngineWorldTests), missing.Message);
    }
}
