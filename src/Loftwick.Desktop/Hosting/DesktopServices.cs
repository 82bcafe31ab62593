using Loftwick.Engine;

namespace Loftwick.Desktop.Hosting;

/// <summary>Puts the desktop's stand-ins for phone services into the world's service bag.</summary>
public static class DesktopServices
{
    public static void Install(World world, bool headless)
    {
    }
}
