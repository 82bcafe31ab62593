using System.Globalization;
using System.Runtime.InteropServices;
using Loftwick.Engine.Cameras;

namespace Loftwick.Desktop.Window;

/// <summary>
/// What the X desktop says about itself before and beside the window library: the monitors and the part of each
/// that panels leave free (the work area), the scale the desktop asks for (Xft.dpi), and a way to bring a window
/// forward. Each call opens its own short connection; with no X server every answer is empty.
/// </summary>
public static unsafe class X11Desktop
{
    private const string X11 = "libX11.so.6", Xrandr = "libXrandr.so.2";

    /// <summary>One monitor: its rectangle, the part of it free for windows, and whether it is the primary one.</summary>
    public readonly record struct Monitor(Rect Bounds, Rect WorkArea, bool Primary);

    /// <summary>The monitors, primary first; empty when they cannot be read.</summary>
    public static IReadOnlyList<Monitor> Monitors()
    {
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) return [];
            try
            {
                var root = XDefaultRootWindow(display);
                var bounds = new List<(Rect, bool)>();
                var info = XRRGetMonitors(display, root, 1, out var count);
                if (info != 0)
                {
                    for (var i = 0; i < count; i++)
                    {
                        var m = (MonitorInfo*)(info + i * sizeof(MonitorInfo));
                        if (m->Width > 0 && m->Height > 0) bounds.Add((new Rect(m->X, m->Y, m->Width, m->Height), m->Primary != 0));
                    }
                    XRRFreeMonitors(info);
                }
                if (bounds.Count == 0)
                {
                    var screen = XDefaultScreen(display);
                    bounds.Add((new Rect(0, 0, XDisplayWidth(display, screen), XDisplayHeight(display, screen)), true));
                }
                var free = DesktopWorkArea(display, root);
                return bounds.OrderByDescending(b => b.Item2)
                    .Select(b => new Monitor(b.Item1, WorkAreaOf(b.Item1, free), b.Item2)).ToList();
            }
            finally { XCloseDisplay(display); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return [];
        }
    }

    /// <summary>A monitor's work area: the desktop's free rectangle where it covers the monitor, else the whole monitor.</summary>
    public static Rect WorkAreaOf(Rect monitor, Rect? desktopFree)
    {
        if (desktopFree is not { } free) return monitor;
        var cut = monitor.Intersect(free);
        return cut.Width >= WindowPlacement.MinSize && cut.Height >= WindowPlacement.MinSize ? cut : monitor;
    }

    /// <summary>The scale the desktop asks windows for: Xft.dpi / 96 (1 where it names none), as the window library reads it.</summary>
    public static float ContentScale()
    {
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) return 1;
            try { return ScaleOf(Marshal.PtrToStringUTF8(XResourceManagerString(display))); }
            finally { XCloseDisplay(display); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 1;
        }
    }

    /// <summary>The scale an X resource text names with its Xft.dpi line; 1 for none or a value that makes no sense.</summary>
    public static float ScaleOf(string? resources)
    {
        foreach (var raw in (resources ?? "").Split('\n'))
        {
            var colon = raw.IndexOf(':');
            if (colon < 0 || !raw[..colon].Trim().Equals("Xft.dpi", StringComparison.Ordinal)) continue;
            if (float.TryParse(raw[(colon + 1)..].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var dpi) && dpi is >= 24 and <= 960)
                return dpi / 96f;
        }
        return 1;
    }

    /// <summary>
    /// Raises the window and asks the window manager to give it the keyboard (without one, gives it the keyboard
    /// directly). False when the window is not there (its program is gone or on another display).
    /// </summary>
    public static bool BringForward(ulong window)
    {
        if (window == 0) return false;
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) return false;
            // a window that is gone is an X error, which by default ends the process: this connection ignores them
            var before = XSetErrorHandler(&IgnoreError);
            try
            {
                XAttributes attributes;
                if (XGetWindowAttributes(display, window, &attributes) == 0) return false;
                var root = XDefaultRootWindow(display);
                XMapRaised(display, window);
                var active = XInternAtom(display, "_NET_ACTIVE_WINDOW", 0);
                if (HasWindowManager(display, root))
                {
                    var ev = new ClientMessage
                    {
                        Type = 33, // ClientMessage
                        Display = display,
                        Window = window,
                        MessageType = active,
                        Format = 32,
                    };
                    ev.Data[0] = 1; // asked by an application
                    ev.Data[1] = 0; // the current time
                    XSendEvent(display, root, 0, (1 << 19) | (1 << 20), &ev); // substructure redirect and notify
                }
                else XSetInputFocus(display, window, 2 /* RevertToParent */, 0);
                XSync(display, 0);
                return true;
            }
            finally
            {
                XCloseDisplay(display);
                XSetErrorHandler((delegate* unmanaged<nint, nint, int>)before);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>The top-level window a process shows (the one the window library marked with its process id), or 0.</summary>
    public static ulong WindowOfProcess(int pid)
    {
        if (pid <= 0) return 0;
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) return 0;
            var before = XSetErrorHandler(&IgnoreError);
            try { return Find(display, XDefaultRootWindow(display), XInternAtom(display, "_NET_WM_PID", 1), (ulong)pid, 0); }
            finally
            {
                XCloseDisplay(display);
                XSetErrorHandler((delegate* unmanaged<nint, nint, int>)before);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    // a window manager puts each program's window inside a frame of its own: two levels under the root are enough
    private static ulong Find(nint display, ulong window, ulong pidAtom, ulong pid, int depth)
    {
        if (pidAtom == 0 || depth > 3) return 0;
        if (depth > 0 && ReadCardinals(display, window, "_NET_WM_PID") is [var owner, ..] && owner == pid) return window;
        if (XQueryTree(display, window, out _, out _, out var children, out var count) == 0 || children == 0) return 0;
        try
        {
            for (var i = 0; i < count; i++)
                if (Find(display, ((ulong*)children)[i], pidAtom, pid, depth + 1) is var found and not 0) return found;
            return 0;
        }
        finally { XFree(children); }
    }

    private static bool HasWindowManager(nint display, ulong root) =>
        ReadCardinals(display, root, "_NET_SUPPORTING_WM_CHECK") is [var check, ..] && check != 0;

    /// <summary>The current desktop's free rectangle (_NET_WORKAREA), or null without a window manager that sets it.</summary>
    private static Rect? DesktopWorkArea(nint display, ulong root)
    {
        var areas = ReadCardinals(display, root, "_NET_WORKAREA");
        if (areas is not { Length: >= 4 }) return null;
        var desk = ReadCardinals(display, root, "_NET_CURRENT_DESKTOP") is [var d, ..] ? (int)d : 0;
        if ((desk + 1) * 4 > areas.Length) desk = 0;
        var (x, y, w, h) = (areas[desk * 4], areas[desk * 4 + 1], areas[desk * 4 + 2], areas[desk * 4 + 3]);
        return w == 0 || h == 0 ? null : new Rect((int)x, (int)y, (int)w, (int)h);
    }

    private static ulong[]? ReadCardinals(nint display, ulong window, string property)
    {
        var atom = XInternAtom(display, property, 1);
        if (atom == 0) return null;
        if (XGetWindowProperty(display, window, atom, 0, 1024, 0, 0 /* AnyPropertyType */, out _, out var format, out var count, out _, out var data) != 0)
            return null;
        try
        {
            if (data == 0 || format != 32) return null;
            // 32-bit items come as C longs: 8 bytes each here
            var result = new ulong[(int)count];
            for (var i = 0; i < result.Length; i++) result[i] = ((ulong*)data)[i] & 0xFFFFFFFF;
            return result;
        }
        finally { if (data != 0) XFree(data); }
    }

    [UnmanagedCallersOnly]
    private static int IgnoreError(nint display, nint error) => 0;

    [StructLayout(LayoutKind.Sequential)]
    private struct MonitorInfo
    {
        public ulong Name;
        public int Primary, Automatic, OutputCount, X, Y, Width, Height, MmWidth, MmHeight;
        public nint Outputs;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct ClientMessage
    {
        public int Type;
        public ulong Serial;
        public int SendEvent;
        public nint Display;
        public ulong Window;
        public ulong MessageType;
        public int Format;
        public fixed long Data[5];
    }

    // XWindowAttributes is 136 bytes on 64-bit Linux; only its success is read
    [StructLayout(LayoutKind.Sequential, Size = 256)]
    private struct XAttributes;

    [DllImport(X11)] private static extern nint XOpenDisplay(nint name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
    [DllImport(X11)] private static extern ulong XDefaultRootWindow(nint display);
    [DllImport(X11)] private static extern int XDefaultScreen(nint display);
    [DllImport(X11)] private static extern int XDisplayWidth(nint display, int screen);
    [DllImport(X11)] private static extern int XDisplayHeight(nint display, int screen);
    [DllImport(X11)] private static extern nint XResourceManagerString(nint display);
    [DllImport(X11, CharSet = CharSet.Ansi)] private static extern ulong XInternAtom(nint display, string name, int onlyIfExists);
    [DllImport(X11)]
    private static extern int XGetWindowProperty(nint display, ulong window, ulong property, long offset, long length, int delete, ulong type,
        out ulong actualType, out int actualFormat, out ulong count, out ulong bytesAfter, out nint data);
    [DllImport(X11)] private static extern int XFree(nint data);
    [DllImport(X11)] private static extern int XQueryTree(nint display, ulong window, out ulong root, out ulong parent, out nint children, out uint count);
    [DllImport(X11)] private static extern int XGetWindowAttributes(nint display, ulong window, XAttributes* attributes);
    [DllImport(X11)] private static extern int XMapRaised(nint display, ulong window);
    [DllImport(X11)] private static extern int XSetInputFocus(nint display, ulong window, int revertTo, ulong time);
    [DllImport(X11)] private static extern int XSendEvent(nint display, ulong window, int propagate, long mask, ClientMessage* ev);
    [DllImport(X11)] private static extern int XSync(nint display, int discard);
    [DllImport(X11)] private static extern nint XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);
    [DllImport(Xrandr)] private static extern nint XRRGetMonitors(nint display, ulong window, int active, out int count);
    [DllImport(Xrandr)] private static extern void XRRFreeMonitors(nint monitors);
}
