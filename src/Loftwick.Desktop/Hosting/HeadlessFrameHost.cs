using System.Diagnostics;
using Loftwick.Desktop.Window;
using Loftwick.Engine.Core;
using Loftwick.Engine.Input;
using Loftwick.Engine.Logging;

namespace Loftwick.Desktop.Hosting;

/// <summary>No window: input stays idle, nothing is drawn. Paced at 60 frames a second only when asked.</summary>
public sealed class HeadlessFrameHost(bool paced) : IFrameHost
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _frames;
    private volatile bool _close;

    public bool HasWindow => false;
    public bool CloseRequested => _close;

    public void RequestClose() => _close = true;

    /// <summary>Nothing new: the input state's own idle frame, so a pointer change makes no new frame.</summary>
    public InputFrame ReadInput(World world) => world.Input.IdleFrame();

    public IReadOnlyList<string> Present(World world, IReadOnlyList<string> screenshots)
    {
        foreach (var s in screenshots) Log.Info($"Screenshot {s} skipped: no window (--headless).");
        if (!paced) return [];
        _frames++;
        var due = TimeSpan.FromSeconds(_frames * (double)GameTime.FixedStep) - _clock.Elapsed;
        if (due > TimeSpan.Zero) Thread.Sleep(due);
        return [];
    }

    public void Dispose() { }
}
