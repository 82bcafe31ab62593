using System.Diagnostics;
using Loftwick.Engine;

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

    private InputFrame? _idle;

    /// <summary>Frames are immutable: the idle frame is made again only when the pointer or buttons it repeats change.</summary>
    public InputFrame ReadInput(World world)
    {
        var state = world.Input;
        if (_idle == null || _idle.PointerPosition != state.PointerPosition || _idle.ButtonsHeld != state.ButtonsHeldMask)
            _idle = InputFrame.Idle(state);
        return _idle;
    }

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
