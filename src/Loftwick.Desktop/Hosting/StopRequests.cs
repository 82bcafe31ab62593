using System.Runtime.InteropServices;
using Loftwick.Engine.Core;
using Loftwick.Engine.Logging;

namespace Loftwick.Desktop.Hosting;

/// <summary>
/// Ctrl+C, and a stop asked by the system (kill, timeout, logout, a closed terminal), end the frame loop like a
/// quit, so preferences are saved and the embedded server commits its queue; a second signal ends the process at once.
/// </summary>
internal sealed class StopRequests : IDisposable
{
    private readonly ConsoleCancelEventHandler _onCancel;
    private readonly PosixSignalRegistration _onTerm;
    private readonly PosixSignalRegistration _onHangUp;
    private int _stopAsked;

    private StopRequests(World world)
    {
        _onCancel = (_, e) =>
        {
            e.Cancel = true;
            world.Screen.Quit();
        };
        Console.CancelKeyPress += _onCancel;
        Action<PosixSignalContext> onStop = c =>
        {
            if (Interlocked.Exchange(ref _stopAsked, 1) != 0) return;
            c.Cancel = true;
            Log.Info($"Asked to stop ({c.Signal switch { PosixSignal.SIGHUP => "SIGHUP", _ => "SIGTERM" }}).");
            world.Screen.Quit();
        };
        _onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, onStop);
        _onHangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, onStop);
    }

    public static StopRequests Listen(World world) => new(world);

    public void Dispose()
    {
        Console.CancelKeyPress -= _onCancel;
        _onHangUp.Dispose();
        _onTerm.Dispose();
    }
}
