using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Loftwick.Desktop.Window;

/// <summary>
/// Listens to the window library's messages while it opens the window. When it cannot make the OpenGL context
/// it goes on to use the window it does not have and the process dies with no word said, so the failure is
/// caught in its message, said, and the process ended there. Other messages are
/// printed as the library prints them.
/// </summary>
public static unsafe partial class ContextWatch
{
    // the window library's codes for "no context of that kind", "of that version", "with that pixel format"
    private static readonly string[] NoContextCodes = ["65542", "65543", "65545"];
    private static Func<string, int>? _noContext;

    /// <param name="noContext">Told the library's message when no context could be made; gives the code the process ends with.</param>
    public static void Begin(Func<string, int> noContext)
    {
        _noContext = noContext;
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    public static void End()
    {
        Raylib.SetTraceLogCallback(null);
        _noContext = null;
    }

    /// <summary>Whether a message of the library's says it could not make the context (or could not even start, when it
    /// cannot talk to the display: it goes on the same way then).</summary>
    public static bool SaysNoContext(string text) =>
        text.Contains("GLFW", StringComparison.Ordinal)
        && (NoContextCodes.Any(c => text.Contains("Error: " + c, StringComparison.Ordinal)) || text.Contains("Failed to initialize GLFW", StringComparison.Ordinal));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        var buffer = stackalloc byte[1024];
        var n = VsnPrintf(buffer, 1024, format, args);
        var text = n < 0 ? Marshal.PtrToStringUTF8((IntPtr)format) ?? "" : Encoding.UTF8.GetString(buffer, Math.Min(n, 1023));
        // nothing may be thrown back into the library
        try { Console.Out.WriteLine($"{Level(level)}: {text}"); }
        catch (Exception) { }
        if (!SaysNoContext(text) || _noContext is not { } noContext) return;
        // going back would let the library use the window it failed to make
        var code = 1;
        try { code = noContext(text); }
        catch (Exception e) { try { Console.Error.WriteLine(e); } catch (Exception) { } }
        Environment.Exit(code);
    }

    private static string Level(int level) => level switch
    {
        <= 3 => "INFO",
        4 => "WARNING",
        5 => "ERROR",
        _ => "FATAL",
    };

    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    private static partial int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
