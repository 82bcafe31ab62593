using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Loftwick.Desktop.Window;

/// <summary>
/// The X server going away (it stopped, the session ended, the connection broke) makes the X library end the
/// process at once. Its handler for that is ours instead: the host saves what is pending and the process ends
/// with the code the host gives. The X library ends the process when the handler returns, so it does not.
/// </summary>
public static unsafe partial class DisplayLossWatch
{
    private static Func<int>? _lost;
    private static int _handling;

    /// <summary>Listens from now on, for every X connection of the process (the window's and the raw input's).</summary>
    /// <param name="lost">Saves what is pending; gives the code the process ends with.</param>
    public static void Begin(Func<int> lost)
    {
        _lost = lost;
        try { XSetIOErrorHandler(&OnConnectionLost); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnConnectionLost(IntPtr display)
    {
        // a second connection breaking while the first is handled waits for the process to end
        if (Interlocked.Exchange(ref _handling, 1) != 0) Thread.Sleep(Timeout.Infinite);
        var code = 1;
        try { if (_lost is { } lost) code = lost(); }
        catch (Exception e)
        {
            // nothing may be thrown back into the X library
            try { Console.Error.WriteLine($"Saving after the display went away failed: {e}"); } catch (Exception) { }
        }
        Environment.Exit(code);
        return 0;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler);
}
