using Loftwick.Desktop.Services;
using Loftwick.Engine.Core;
using Loftwick.Platform.Host;

namespace Loftwick.Desktop.Hosting;

/// <summary>Puts the desktop's stand-ins for phone services into the world's service bag.</summary>
public static class DesktopServices
{
    public static void Install(World world, bool headless)
    {
        world.Services.Set<IClipboard>(headless ? new SystemClipboard() : new WindowClipboard());
        world.Services.Set<IUrlOpener>(UrlOpener.FromEnvironment());
    }
}
