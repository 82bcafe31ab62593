using System.Collections;
using Loftwick.Engine.Logging;
using Loftwick.Engine.Routines;

namespace Loftwick.Engine.Core;

/// <summary>
/// Runs routines: iterator methods that yield null (next frame), <see cref="WaitSeconds"/> (game seconds),
/// an <see cref="IWaitCondition"/> such as a web request (until done), another IEnumerator (run to its end) or
/// a <see cref="RoutineHandle"/> (until that routine ends). A routine runs up to its first yield when started;
/// the frame loop resumes the rest, never in the frame it last ran in, so a wait lasts at least to the next
/// frame. A routine ends with its component: when the component is destroyed or disabled or its object deactivated.
/// </summary>
public sealed class RoutineScheduler
{
    private sealed class Running(RoutineHandle handle, IEnumerator body)
    {
        public readonly RoutineHandle Handle = handle;
        public readonly Stack<IEnumerator> Stack = new(new[] { body });
        public double WakeAt;
        public IWaitCondition? Condition;
        public int AdvancedFrame;
    }

    private readonly World _world;
    private readonly List<Running> _running = new();
    private readonly List<Running> _added = new();

    internal RoutineScheduler(World world) => _world = world;

    public int Count => _running.Count(r => !r.Handle.Finished) + _added.Count(r => !r.Handle.Finished);

    public RoutineHandle Start(Component owner, IEnumerator routine, string? name = null)
    {
        var handle = new RoutineHandle(owner, name ?? NameOf(routine));
        if (!owner.IsActiveAndEnabled)
        {
            Log.Warn($"Routine {handle.Name} not started: {owner.Object.Name} is inactive.");
            handle.Finished = true;
            return handle;
        }
        var r = new Running(handle, routine);
        Advance(r);
        if (!handle.Finished) _added.Add(r);
        return handle;
    }

    public void Stop(RoutineHandle? handle)
    {
        if (handle != null) handle.Finished = true;
    }

    public void Stop(Component owner, string name)
    {
        Stop(_running, owner, name);
        Stop(_added, owner, name);
    }

    /// <summary>Called whenever a component leaves life, so it walks the lists without allocating.</summary>
    public void StopAll(Component owner)
    {
        Stop(_running, owner, null);
        Stop(_added, owner, null);
    }

    private static void Stop(List<Running> list, Component owner, string? name)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var h = list[i].Handle;
            if (h.Owner == owner && (name == null || h.Name == name)) h.Finished = true;
        }
    }

    /// <summary>Resumes every routine whose wait is over; called once a frame by the world.</summary>
    internal void ResumeAll()
    {
        var frame = _world.Time.FrameCount;
        _running.AddRange(_added);
        _added.Clear();
        for (var i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.Handle.Finished) continue;
            if (!r.Handle.Owner.IsActiveAndEnabled) { r.Handle.Finished = true; continue; }
            if (r.AdvancedFrame == frame) continue; // ran this frame already: its wait starts counting next frame
            if (r.Condition is { KeepWaiting: true }) continue;
            if (r.WakeAt > 0 && _world.Time.Time + 1e-9 < r.WakeAt) continue;
            Advance(r);
        }
        _running.RemoveAll(r => r.Handle.Finished);
    }

    private void Advance(Running r)
    {
        r.Condition = null;
        r.WakeAt = 0;
        r.AdvancedFrame = _world.Time.FrameCount;
        while (r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Routine {r.Handle.Name} of {r.Handle.Owner.Object.Name} failed: {e.GetType().Name}: {e.Message}");
                r.Handle.Finished = true;
                return;
            }
            if (r.Handle.Finished) return; // stopped from inside itself
            if (!moved) { r.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    return;
                case WaitSeconds w:
                    r.WakeAt = Math.Max(_world.Time.Time + w.Seconds, 1e-9);
                    return;
                case IWaitCondition c:
                    r.Condition = c;
                    return;
                case RoutineHandle other:
                    r.Condition = new WaitUntil(() => other.Finished);
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    return; // any other value waits one frame
            }
        }
        r.Handle.Finished = true;
    }

    /// <summary>Iterator methods compile to a class named &lt;Method&gt;d__N; that method name is the routine's name.</summary>
    private static string NameOf(IEnumerator routine)
    {
        var n = routine.GetType().Name;
        var open = n.IndexOf('<');
        var close = n.IndexOf('>');
        return open >= 0 && close > open ? n.Substring(open + 1, close - open - 1) : n;
    }
}
