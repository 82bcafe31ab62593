using Loftwick.Engine.Core;

namespace Loftwick.Engine.Device;

/// <summary>What the world knows of the device, as <c>world.Device</c>.</summary>
public static class WorldDevice
{
    extension(World world)
    {
        public DeviceInfo Device => world.Subsystem<DeviceInfo>();
    }
}
