using System.Runtime.InteropServices;

namespace Loftwick.Bench.Window;

/// <summary>
/// Samples that pass into the framebuffer while drawing (a GL samples-passed query), the pixel work a frame
/// costs a software renderer. The query functions are looked up from the GL library at first use; where the
/// driver lacks them, <see cref="Available"/> is false and the bench prints no counts.
/// </summary>
internal static unsafe partial class SampleCounter
{
    private const uint SamplesPassed = 0x8914, QueryResult = 0x8866;

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint GetProc(string name);

    private static delegate* unmanaged<int, uint*, void> _gen;
    private static delegate* unmanaged<uint, uint, void> _begin;
    private static delegate* unmanaged<uint, void> _end;
    private static delegate* unmanaged<uint, uint, ulong*, void> _result;
    private static uint _query;
    private static bool? _available;

    public static bool Available
    {
        get
        {
            if (_available is { } a) return a;
            try
            {
                _gen = (delegate* unmanaged<int, uint*, void>)GetProc("glGenQueries");
                _begin = (delegate* unmanaged<uint, uint, void>)GetProc("glBeginQuery");
                _end = (delegate* unmanaged<uint, void>)GetProc("glEndQuery");
                _result = (delegate* unmanaged<uint, uint, ulong*, void>)GetProc("glGetQueryObjectui64v");
                _available = _gen != null && _begin != null && _end != null && _result != null;
                if (_available == true)
                {
                    uint q;
                    _gen(1, &q);
                    _query = q;
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _available = false;
            }
            return _available.Value;
        }
    }

    public static void Begin()
    {
        if (Available) _begin(SamplesPassed, _query);
    }

    /// <summary>Ends the count and waits for it: the samples that passed since <see cref="Begin"/>.</summary>
    public static long End()
    {
        if (!Available) return 0;
        _end(SamplesPassed);
        ulong n;
        _result(_query, QueryResult, &n);
        return (long)n;
    }
}
