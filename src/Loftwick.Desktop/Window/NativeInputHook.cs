using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Loftwick.Engine.Logging;

namespace Loftwick.Desktop.Window;

/// <summary>
/// Hears every key and mouse-button event the window library receives, as it arrives, by putting our own
/// callbacks in front of the native library's and passing each event on: the native library reads input as a
/// state once a frame, so a press and release inside one frame would leave no trace. The window library is
/// built into libraylib.so and not exported; its functions are found through the library's symbol table,
/// placed by an exported function, and the hook is used only when every check holds (else the window falls back
/// on the X server's raw events, and says why once).
/// </summary>
public static unsafe class NativeInputHook
{
    private const string Library = "libraylib.so";
    private const string Anchor = "PollInputEvents";
    private const string Witness = "IsMouseButtonPressed";

    /// <summary>The functions the hook finds by name; a native build without any of them gets no hook.</summary>
    public static readonly IReadOnlySet<string> Needed = new HashSet<string>
    {
        Anchor, Witness, "glfwGetCurrentContext", "glfwSetKeyCallback", "glfwSetMouseButtonCallback",
        "KeyCallback", "MouseButtonCallback",
    };

    private static delegate* unmanaged[Cdecl]<nint, nint, nint> s_setKey, s_setButton;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> s_prevKey;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_prevButton;
    private static nint s_window;
    private static Action<int, int, int>? s_onKey;
    private static Action<int, int>? s_onButton;

    public static bool Installed => s_window != 0;

    /// <summary>Puts the callbacks in place for the current window. <paramref name="onKey"/> gets (key, action, mods)
    /// in the window library's codes (0 release, 1 press, 2 repeat); <paramref name="onButton"/> gets (button, action).</summary>
    /// <returns>Null when installed, else why not.</returns>
    public static string? Install(Action<int, int, int> onKey, Action<int, int> onButton)
    {
        if (Installed) Uninstall();
        if (!OperatingSystem.IsLinux()) return "not on Linux";
        var path = LoadedPath();
        if (path == null) return $"{Library} is not loaded in this process";
        var symbols = ElfSymbols.Functions(path, Needed);
        var missing = Needed.Where(n => !symbols.ContainsKey(n)).ToArray();
        if (missing.Length > 0) return $"{path} lacks the symbols {string.Join(", ", missing)} (another native build)";

        if (!NativeLibrary.TryLoad(path, out var handle)) return $"{path} could not be opened";
        try
        {
            if (!NativeLibrary.TryGetExport(handle, Anchor, out var anchor) || !NativeLibrary.TryGetExport(handle, Witness, out var witness))
                return $"{path} does not export {Anchor} and {Witness}";
            var load = anchor - (nint)symbols[Anchor].Offset;
            // the table must describe the image in memory: a second export lands where the table says
            if (witness - load != (nint)symbols[Witness].Offset) return $"the symbol table of {path} does not match the library in memory";
            nint At(string name) => load + (nint)symbols[name].Offset;

            var window = ((delegate* unmanaged[Cdecl]<nint>)At("glfwGetCurrentContext"))();
            if (window == 0) return "no window is current";
            var setKey = (delegate* unmanaged[Cdecl]<nint, nint, nint>)At("glfwSetKeyCallback");
            var setButton = (delegate* unmanaged[Cdecl]<nint, nint, nint>)At("glfwSetMouseButtonCallback");

            var prevKey = setKey(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey);
            var prevButton = setButton(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
            // what we replaced must be the native library's own callbacks, or we would chain into the unknown
            if (prevKey != At("KeyCallback") || prevButton != At("MouseButtonCallback"))
            {
                setKey(window, prevKey);
                setButton(window, prevButton);
                return "the window's callbacks are not the expected ones";
            }
            s_setKey = setKey;
            s_setButton = setButton;
            s_prevKey = (delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)prevKey;
            s_prevButton = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)prevButton;
            s_onKey = onKey;
            s_onButton = onButton;
            s_window = window;
            return null;
        }
        finally { NativeLibrary.Free(handle); }
    }

    /// <summary>Gives the window its own callbacks back; call before the window closes.</summary>
    public static void Uninstall()
    {
        if (!Installed) return;
        s_setKey(s_window, (nint)s_prevKey);
        s_setButton(s_window, (nint)s_prevButton);
        s_window = 0;
        s_onKey = null;
        s_onButton = null;
    }

    private static string? LoadedPath()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                var at = line.IndexOf('/');
                if (at >= 0 && line.EndsWith("/" + Library, StringComparison.Ordinal)) return line[at..];
            }
        }
        catch (IOException) { }
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        s_prevKey(window, key, scancode, action, mods);
        // nothing may escape into native code
        try { s_onKey?.Invoke(key, action, mods); }
        catch (Exception e) { Log.Error($"Key event {key} lost: {e.Message}"); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        s_prevButton(window, button, action, mods);
        try { s_onButton?.Invoke(button, action); }
        catch (Exception e) { Log.Error($"Mouse button event {button} lost: {e.Message}"); }
    }
}
