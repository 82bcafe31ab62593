using System.Runtime.InteropServices;

namespace Loftwick.Desktop.Hosting;

/// <summary>
/// Checks that an X display can be opened before the window library is asked to: with none it kills the
/// process instead of reporting an error. The window is an X11 one; on a Wayland desktop it runs through XWayland.
/// </summary>
public static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>Null when a display is there, else why not.</summary>
    public static string? WhyNoDisplay()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(name))
            return string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "DISPLAY is not set"
                : "DISPLAY is not set: this Wayland session offers no XWayland";
        try
        {
            // A busy X server can refuse a connection for a moment; a few short tries tell that from none.
            for (var attempt = 0; attempt < 8; attempt++)
            {
                var d = XOpenDisplay(IntPtr.Zero);
                if (d != IntPtr.Zero)
                {
                    XCloseDisplay(d);
                    return null;
                }
                Thread.Sleep(100 + attempt * 100);
            }
            return $"display {name} cannot be opened";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 client library (libX11.so.6) is not installed";
        }
    }
}
