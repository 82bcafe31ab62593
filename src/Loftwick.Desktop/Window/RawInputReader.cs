using System.Runtime.InteropServices;
using Loftwick.Engine.Input;

namespace Loftwick.Desktop.Window;

/// <summary>
/// The second way to hear every key and button event: the X server's raw input events, on a connection of our
/// own, drained once a frame. They are global (every window's input), so a press counts only while our window
/// has the focus and, for a button, the pointer is inside it; releases always pass, so nothing stays held.
/// </summary>
public sealed unsafe class RawInputReader : IDisposable
{
    private const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    private const int GenericEvent = 35, AllMasterDevices = 1;
    private const int RawKeyPress = 13, RawKeyRelease = 14, RawButtonPress = 15, RawButtonRelease = 16;

    // X key symbols of the keys the game reads
    private static readonly Dictionary<ulong, Key> Keys = new()
    {
        [0xff1b] = Key.Escape,
        [0xff0d] = Key.Enter,
        [0xff8d] = Key.Enter,
        [0xff08] = Key.Backspace,
        [0xffff] = Key.Delete,
        [0xff51] = Key.Left,
        [0xff52] = Key.Up,
        [0xff53] = Key.Right,
        [0xff54] = Key.Down,
        [0xff50] = Key.Home,
        [0xff57] = Key.End,
        [0x20] = Key.Space,
        [0xff09] = Key.Tab,
        [0xffc8] = Key.F11,
        [0x61] = Key.SelectAll,
        [0x70] = Key.P,
        [0x72] = Key.R,
        [0x7a] = Key.Z,
        [0x68] = Key.H,
    };

    private nint _display;
    private readonly int _opcode;

    private RawInputReader(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Opens the connection and asks for raw events; null (and why) when the server cannot give them.</summary>
    public static RawInputReader? Open(out string? why)
    {
        why = null;
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) { why = "no X display"; return null; }
            if (!XQueryExtension(display, "XInputExtension", out var opcode, out _, out _))
            {
                XCloseDisplay(display);
                why = "the X server has no input extension";
                return null;
            }
            // from 2.1 on, raw events come during grabs too, such as the one each button press starts
            int major = 2, minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0 || minor < 1)
            {
                XCloseDisplay(display);
                why = "the X server's input extension is older than 2.1";
                return null;
            }
            var mask = stackalloc byte[4];
            foreach (var e in new[] { RawKeyPress, RawKeyRelease, RawButtonPress, RawButtonRelease }) mask[e >> 3] |= (byte)(1 << (e & 7));
            var em = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = mask };
            XISelectEvents(display, XDefaultRootWindow(display), &em, 1);
            XFlush(display);
            return new RawInputReader(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = $"the X input libraries are missing ({e.Message})";
            return null;
        }
    }

    /// <summary>Moves every raw event that came since the last call into the latch, through the bindings.</summary>
    public void Drain(InputLatch latch, bool focused, bool pointerInside, System.Numerics.Vector2 pointer)
    {
        if (_display == 0) return;
        var ev = stackalloc byte[192]; // an XEvent
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            var cookie = (EventCookie*)ev;
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode || !XGetEventData(_display, cookie)) continue;
            try
            {
                var raw = (RawEvent*)cookie->Data;
                switch (cookie->EvType)
                {
                    case RawKeyPress or RawKeyRelease:
                        if (Keys.TryGetValue(XkbKeycodeToKeysym(_display, (byte)raw->Detail, 0, 0), out var key))
                        {
                            var press = cookie->EvType == RawKeyPress;
                            if (!press || focused) ActionBindings.PushKey(latch, key, press ? KeyEdge.Down : KeyEdge.Up, ActionBindings.AltHeld(), ActionBindings.CtrlHeld());
                        }
                        break;
                    case RawButtonPress or RawButtonRelease:
                        // X numbers the buttons left 1, middle 2, right 3; the game's bits are left, right, middle
                        var bit = raw->Detail switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                        var down = cookie->EvType == RawButtonPress;
                        if (bit >= 0 && (!down || (focused && pointerInside))) ActionBindings.PushButton(latch, bit, down, pointer);
                        break;
                }
            }
            finally { XFreeEventData(_display, cookie); }
        }
    }

    public void Dispose()
    {
        if (_display == 0) return;
        XCloseDisplay(_display);
        _display = 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [DllImport(X11)] private static extern nint XOpenDisplay(nint name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
    [DllImport(X11)] private static extern nint XDefaultRootWindow(nint display);
    [DllImport(X11)] private static extern int XFlush(nint display);
    [DllImport(X11)] private static extern int XPending(nint display);
    [DllImport(X11)] private static extern int XNextEvent(nint display, byte* ev);
    [DllImport(X11)] private static extern bool XGetEventData(nint display, EventCookie* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(nint display, EventCookie* cookie);
    [DllImport(X11)] private static extern ulong XkbKeycodeToKeysym(nint display, byte keycode, int group, int level);
    [DllImport(X11, CharSet = CharSet.Ansi)] private static extern bool XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(Xi)] private static extern int XIQueryVersion(nint display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(nint display, nint window, EventMask* masks, int count);
}
