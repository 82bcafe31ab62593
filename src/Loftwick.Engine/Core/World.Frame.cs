using Loftwick.Engine.Logging;

namespace Loftwick.Engine.Core;

public abstract partial class World
{
    private readonly List<(SceneObject Target, double Due)> _destroyQueue = new();
    private readonly List<SceneObject> _due = new();
    private readonly List<Action> _afterFrame = new();

    /// <summary>
    /// Runs the work once this frame is over and before the host draws it: work that steps the world itself
    /// (a replay) must not run inside a frame. Work queued by such work waits for the next frame.
    /// </summary>
    public void AfterFrame(Action work) => _afterFrame.Add(work);

    protected void RunAfterFrame()
    {
        if (_afterFrame.Count == 0) return;
        var due = _afterFrame.ToArray();
        _afterFrame.Clear();
        foreach (var work in due)
        {
            try { work(); }
            catch (Exception e) when (!ThrowOnComponentError)
            {
                Log.Error($"Work after the frame threw {e.GetType().Name}: {e.Message}");
            }
        }
    }

    protected void RunStarts()
    {
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.QueuedForStart = false;
            if (c.Started || !c.Live || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Guard(c, static x => x.OnStarted());
        }
        _startQueue.RemoveAll(c => c.Started || c.IsDestroyed);
        foreach (var c in _startQueue) c.QueuedForStart = true;
    }

    /// <summary>The each-frame calls of the live, started components.</summary>
    protected void RunFrameCalls()
    {
        for (var i = 0; i < _frameCalls.Count; i++)
        {
            var c = _frameCalls[i];
            if (c.Live && c.Started && c.IsActiveAndEnabled) Guard(c, static x => x.OnFrame());
        }
    }

    /// <summary>Carries out the destructions that are due.</summary>
    protected void DestroyDue()
    {
        if (_destroyQueue.Count == 0) return;
        // Delayed destructions wait here for many frames: find the due ones without allocating.
        var now = Time.Time + 1e-9;
        var kept = 0;
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            if (_destroyQueue[i].Due <= now) _due.Add(_destroyQueue[i].Target);
            else _destroyQueue[kept++] = _destroyQueue[i];
        }
        _destroyQueue.RemoveRange(kept, _destroyQueue.Count - kept);
        for (var i = 0; i < _due.Count; i++) DestroyImmediate(_due[i]);
        _due.Clear();
    }

    /// <summary>Drops destroyed objects and components from the lists once something was destroyed; true if it did.</summary>
    protected bool CompactDestroyed()
    {
        if (!_compactPending) return false;
        _compactPending = false;
        _objects.RemoveAll(o => o.IsDestroyed);
        _frameCalls.RemoveAll(c => c.IsDestroyed);
        _destroyQueue.RemoveAll(d => d.Target.IsDestroyed);
        FreeParked();
        return true;
    }
}
