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
/// The scheduler's own records are kept and used again, so a routine started during play allocates nothing of
/// the scheduler's beyond the handle it hands out (and <see cref="Run"/> hands out none).
/// </summary>
public sealed class RoutineScheduler
{
    private sealed class Running
    {
        public RoutineHandle? Handle;
        public Component Owner = null!;
        public string Name = "";
        private bool _done;
        public readonly Stack<IEnumerator> Stack = new();
        public double WakeAt;
        public IWaitCondition? Condition;
        public int AdvancedFrame;

        /// <summary>Stopping by handle marks the handle, so the handle is where a handed-out routine's end is kept.</summary>
        public bool Finished
        {
            get => Handle?.Finished ?? _done;
            set
            {
                if (Handle != null) Handle.Finished = value;
                else _done = value;
            }
        }

        public void Set(RoutineHandle? handle, Component owner, string name, IEnumerator body)
        {
            Handle = handle;
            Owner = owner;
            Name = name;
            _done = false;
            WakeAt = 0;
            Condition = null;
            AdvancedFrame = 0;
            Stack.Push(body);
        }

        public void Clear()
        {
            Handle = null;
            Owner = null!;
            Condition = null;
            Stack.Clear();
        }
    }

    private readonly World _world;
    private readonly List<Running> _running = new();
    private readonly List<Running> _added = new();
    private readonly Stack<Running> _spare = new();

    internal RoutineScheduler(World world) => _world = world;

    public int Count => _running.Count(r => !r.Finished) + _added.Count(r => !r.Finished);

    public RoutineHandle Start(Component owner, IEnumerator routine, string? name = null)
    {
        var handle = new RoutineHandle(owner, name ?? NameOf(routine));
        Begin(handle, owner, handle.Name, routine);
        return handle;
    }

    /// <summary>Starts a routine no one will stop by handle (it can still be stopped by name): nothing is allocated for it.</summary>
    public void Run(Component owner, IEnumerator routine, string name) => Begin(null, owner, name, routine);

    private void Begin(RoutineHandle? handle, Component owner, string name, IEnumerator routine)
    {
        if (!owner.IsActiveAndEnabled)
        {
            Log.Warn($"Routine {name} not started: {owner.Object.Name} is inactive.");
            if (handle != null) handle.Finished = true;
            return;
        }
        var r = _spare.Count > 0 ? _spare.Pop() : new Running();
        r.Set(handle, owner, name, routine);
        Advance(r);
        if (!r.Finished) _added.Add(r);
        else Recycle(r);
    }

    private void Recycle(Running r)
    {
        r.Clear();
        _spare.Push(r);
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
            var r = list[i];
            if (r.Owner == owner && (name == null || r.Name == name)) r.Finished = true;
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
            if (r.Finished) continue;
            if (!r.Owner.IsActiveAndEnabled) { r.Finished = true; continue; }
            if (r.AdvancedFrame == frame) continue; // ran this frame already: its wait starts counting next frame
            if (r.Condition is { KeepWaiting: true }) continue;
            if (r.WakeAt > 0 && _world.Time.Time + 1e-9 < r.WakeAt) continue;
            Advance(r);
        }
        // finished records leave the list in order and wait to be used again
        var kept = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.Finished) Recycle(r);
            else _running[kept++] = r;
        }
        _running.RemoveRange(kept, _running.Count - kept);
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
                Log.Error($"Routine {r.Name} of {r.Owner.Object.Name} failed: {e.GetType().Name}: {e.Message}");
                r.Finished = true;
                return;
            }
            if (r.Finished) return; // stopped from inside itself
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
        r.Finished = true;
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
