using System.Numerics;
using Loftwick.Engine.Input;
using Loftwick.Engine.Logging;

namespace Loftwick.Engine.Core;

/// <summary>
/// The running game as the object model sees it: every live object, their lifecycle, lookups, time, random,
/// input and screen state, scenes, routines, and the systems a concrete world adds, found by type. The
/// concrete world wires the systems and runs the frame loop (its <c>Step</c> documents the frame order);
/// this class keeps the parts of a frame that belong to objects: started calls, each-frame calls, due
/// destructions and what runs after the frame.
/// </summary>
public abstract class World
{
    private readonly List<SceneObject> _objects = new();
    private readonly List<Component> _frameCalls = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<(SceneObject Target, double Due)> _destroyQueue = new();
    private readonly List<SceneObject> _due = new();
    private long _serial;
    private int _batchDepth;
    private readonly List<SceneObject> _batch = new();
    private bool _compactPending;

    protected World(int? randomSeed, int screenWidth, int screenHeight)
    {
        Random = new GameRandom(randomSeed);
        Screen = new ScreenState(screenWidth, screenHeight);
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
    }

    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public GameRandom Random { get; }
    public ScreenState Screen { get; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }

    /// <summary>Host services the game may use (clipboard, opener, activity ...), looked up by type.</summary>
    public ServiceBag Services { get; } = new();

    // ---- systems --------------------------------------------------------------------------------------------

    private object?[] _systems = [];
    private static int _systemSlots;

    /// <summary>One slot per system type, numbered the first time the type is asked for: a lookup is an index.</summary>
    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _systemSlots) - 1;
    }

    /// <summary>The world's system of a type (physics, widgets, audio ...); each system's folder names it as a property.</summary>
    public T Subsystem<T>() where T : class =>
        Slot<T>.Index < _systems.Length && _systems[Slot<T>.Index] is T system
            ? system
            : throw new InvalidOperationException($"This world has no {typeof(T).Name}.");

    /// <summary>Adds a system for <see cref="Subsystem{T}"/> to find.</summary>
    protected T AddSubsystem<T>(T system) where T : class
    {
        var i = Slot<T>.Index;
        if (i >= _systems.Length) Array.Resize(ref _systems, i + 1);
        _systems[i] = system;
        return system;
    }

    /// <summary>Advances the game by one frame of <paramref name="delta"/> seconds with this frame's input.</summary>
    public abstract void Step(float delta, InputFrame? input = null);

    // ---- what the systems hear of ---------------------------------------------------------------------------

    /// <summary>A component came to life for the first time (it stays registered until it is destroyed).</summary>
    private protected abstract void Registered(Component c);

    /// <summary>A component left life: disabled, deactivated or destroyed.</summary>
    private protected abstract void LeftLife(Component c);

    /// <summary>An object's layer, parent or pose changed where spatial systems must hear of it.</summary>
    internal abstract void NotePlacementChange();

    /// <summary>A scene's old objects are gone and its new ones are not yet built.</summary>
    internal abstract void SceneTornDown();

    /// <summary>A scene's objects are built and alive.</summary>
    internal abstract void SceneBuilt();

    /// <summary>Every object that is not destroyed, in creation order (inactive ones included).</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>Raised after a scene has loaded and its objects have come to life.</summary>
    public event Action<string>? SceneLoaded;

    internal void RaiseSceneLoaded(string name) => SceneLoaded?.Invoke(name);

    /// <summary>Every host's input latch is told of each scene load, so presses made while it loaded never act in it.</summary>
    public void TellOfSceneLoads(InputLatch latch) => SceneLoaded += _ => latch.SceneLoaded();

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

    // ---- objects -------------------------------------------------------------------------------------------

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name, ++_serial);
        _objects.Add(obj);
        if (_batchDepth > 0) { obj.Pending = true; _batch.Add(obj); }
        if (parent != null) obj.SetParent(parent, keepWorldPose: false);
        return obj;
    }

    /// <summary>Builds the template's tree and places its root; the tree comes to life when it is complete.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        SceneObject root;
        BeginBatch();
        try
        {
            if (template.Pooled && _pools.TryGetValue(template, out var free) && free.Count > 0)
            {
                root = free.Pop().Root;
                root.PoolTree!.Restore(this);
            }
            else
            {
                root = template.Build(this);
                if (template.Pooled) root.PoolTree = PooledTree.Capture(template, root);
            }
            if (parent != null) root.SetParent(parent, keepWorldPose: false);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        }
        finally { EndBatch(); }
        return root;
    }

    private readonly Dictionary<Template, Stack<PooledTree>> _pools = new();
    private readonly List<PooledTree> _parked = new();

    /// <summary>A parked object back among the live ones, waiting in the open batch to come to life.</summary>
    internal void Readmit(SceneObject o)
    {
        o.Serial = ++_serial;
        o.Pending = true;
        _objects.Add(o);
        _batch.Add(o);
    }

    /// <summary>
    /// Builds trees of a pooled template ahead, parked as if made and destroyed: what a scene will instantiate
    /// many times is built while it loads, not while it plays. The trees get no lifecycle calls until used.
    /// </summary>
    public void Prewarm(Template template, int count)
    {
        if (!template.Pooled) throw new ArgumentException($"{template} is not pooled.", nameof(template));
        for (var i = 0; i < count; i++)
        {
            var from = _batch.Count;
            BeginBatch();
            var root = template.Build(this);
            var tree = root.PoolTree = PooledTree.Capture(template, root);
            tree.Park();
            _batch.RemoveRange(from, _batch.Count - from);
            EndBatch();
            _parked.Add(tree);
            _compactPending = true;
        }
    }

    /// <summary>Forgets parked trees (their templates belong to the scene being left).</summary>
    internal void DropPools()
    {
        _pools.Clear();
        _parked.Clear();
    }

    /// <summary>Trees destroyed this frame become free once the object list no longer holds them.</summary>
    private void FreeParked()
    {
        foreach (var tree in _parked)
        {
            if (!_pools.TryGetValue(tree.Template, out var free)) _pools[tree.Template] = free = new Stack<PooledTree>();
            free.Push(tree);
        }
        _parked.Clear();
    }

    /// <summary>Objects made inside a batch (a scene build or a template) wait and come to life together.</summary>
    internal void BeginBatch() => _batchDepth++;

    internal void EndBatch()
    {
        if (--_batchDepth > 0) return;
        // a created call may instantiate again: the lists are rented, so nested batches get their own
        var made = RentObjects();
        made.AddRange(_batch);
        _batch.Clear();
        var comps = RentComponents();
        try
        {
            foreach (var o in made) o.Pending = false;
            foreach (var o in made)
                if (!o.IsDestroyed && o.ActiveInHierarchy)
                    foreach (var c in Snapshot(o.Components, comps)) BringToLife(c);
        }
        finally
        {
            GiveBack(made);
            GiveBack(comps);
        }
    }

    private readonly Stack<List<SceneObject>> _spareObjects = new();
    private readonly Stack<List<Component>> _spareComponents = new();

    private List<SceneObject> RentObjects() => _spareObjects.Count > 0 ? _spareObjects.Pop() : new List<SceneObject>();
    private List<Component> RentComponents() => _spareComponents.Count > 0 ? _spareComponents.Pop() : new List<Component>();

    private void GiveBack(List<SceneObject> list)
    {
        list.Clear();
        _spareObjects.Push(list);
    }

    private void GiveBack(List<Component> list)
    {
        list.Clear();
        _spareComponents.Push(list);
    }

    /// <summary>Destroys the object and its subtree at the end of this frame, or once the delay in game seconds has passed.</summary>
    public void Destroy(SceneObject? target, float delaySeconds = 0)
    {
        if (target == null || target.IsDestroyed) return;
        if (delaySeconds <= 0)
        {
            if (target.DestroyQueued) return;
            target.DestroyQueued = true;
        }
        _destroyQueue.Add((target, Time.Time + Math.Max(0, delaySeconds)));
    }

    /// <summary>Destroys the object and its subtree now, with disabled and destroyed calls (used by scene loads).</summary>
    public void DestroyImmediate(SceneObject target)
    {
        if (target.IsDestroyed) return;
        // a destroyed call that destroys again gets lists of its own
        var all = RentObjects();
        var comps = RentComponents();
        try { DestroyTree(target, all, comps); }
        finally
        {
            GiveBack(all);
            GiveBack(comps);
        }
    }

    private void DestroyTree(SceneObject target, List<SceneObject> all, List<Component> callees)
    {
        all.Clear();
        Collect(target, all);
        var park = target.PoolTree is { } tree && tree.IsIntact(all.Count);
        foreach (var o in all)
            foreach (var c in Snapshot(o.Components, callees))
                if (c.Live) TakeOutOfLife(c);
        foreach (var o in all)
        {
            foreach (var c in Snapshot(o.Components, callees))
            {
                if (c.Created) Guard(c, static x => x.OnDestroyed());
                c.IsDestroyed = true;
            }
            o.IsDestroyed = true;
        }
        all.Clear();
        target.DetachFromParentForDestroy();
        if (park) _parked.Add(target.PoolTree!);
        _compactPending = true;
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i], into);
    }

    /// <summary>The components as they are now: a call may add or destroy some.</summary>
    private static List<Component> Snapshot(IReadOnlyList<Component> components, List<Component> into)
    {
        into.Clear();
        for (var i = 0; i < components.Count; i++) into.Add(components[i]);
        return into;
    }

    // ---- lookups (skip inactive and destroyed) -------------------------------------------------------------

    public T? FindFirst<T>() where T : class
    {
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || o.Pending || !o.ActiveInHierarchy) continue;
            if (o.GetComponent<T>() is { } t) return t;
        }
        return null;
    }

    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        FindAll(list);
        return list;
    }

    /// <summary>Like <see cref="FindAll{T}()"/> into a list the caller keeps (cleared first): a per-frame search allocates nothing.</summary>
    public void FindAll<T>(List<T> list) where T : class
    {
        list.Clear();
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || o.Pending) continue;
            // Components first: most objects hold none of the type, and the hierarchy walk costs more.
            var comps = o.Components;
            var active = -1;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not T t || comps[i].IsDestroyed) continue;
                if (active < 0) active = o.ActiveInHierarchy ? 1 : 0;
                if (active == 0) break;
                list.Add(t);
            }
        }
    }

    public SceneObject? FindObject(string name)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && !o.Pending && o.ActiveInHierarchy && o.Name == name) return o;
        return null;
    }

    /// <summary>
    /// Fills the list (cleared first) with the live, enabled components of a type on active objects, in creation
    /// order: what a host draws (renderers, 3D text, lights). Deactivated or destroyed ones are never in it.
    /// </summary>
    public void CollectVisible<T>(List<T> into) where T : Component
    {
        into.Clear();
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || o.Pending || !o.ActiveInHierarchy) continue;
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is T t && t.Live) into.Add(t);
        }
    }

    /// <summary>Like <see cref="FindObject"/> but also finds inactive objects (for hosts and scripts).</summary>
    public SceneObject? FindObjectIncludingInactive(string name)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.Name == name) return o;
        return null;
    }

    // ---- lifecycle plumbing --------------------------------------------------------------------------------

    internal void OnComponentAdded(Component c)
    {
        var o = c.Object;
        if (o.Pending || o.IsDestroyed || !o.ActiveInHierarchy) return;
        BringToLife(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.Created || c.IsDestroyed || !c.Object.ActiveInHierarchy || c.Object.Pending) return;
        if (c.Enabled) BringToLife(c); else TakeOutOfLife(c);
    }

    internal void OnActiveChanged(SceneObject obj, bool nowActive)
    {
        var chain = RentObjects();
        var comps = RentComponents();
        try
        {
            ActiveChain(obj, chain);
            foreach (var o in chain)
                foreach (var c in Snapshot(o.Components, comps))
                    if (nowActive) BringToLife(c); else if (c.Live) TakeOutOfLife(c);
        }
        finally
        {
            GiveBack(chain);
            GiveBack(comps);
        }
    }

    /// <summary>The object and the descendants whose own flags let the change reach them.</summary>
    private static void ActiveChain(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf) ActiveChain(children[i], into);
    }

    private void BringToLife(Component c)
    {
        if (c.IsDestroyed || c.Object.IsDestroyed || !c.Object.ActiveInHierarchy) return;
        if (!c.Created)
        {
            c.Created = true;
            Register(c);
            Guard(c, static x => x.OnCreated());
            if (c.IsDestroyed || !c.Object.ActiveInHierarchy) return;
        }
        if (!c.Enabled || c.Live) return;
        c.Live = true;
        if (c is IEngineHooked hooked) hooked.Attached();
        Guard(c, static x => x.OnEnabled());
        if (!c.Started && !c.QueuedForStart) { c.QueuedForStart = true; _startQueue.Add(c); }
    }

    private void TakeOutOfLife(Component c)
    {
        if (!c.Live) return;
        c.Live = false;
        Routines.StopAll(c);
        LeftLife(c);
        if (c is IEngineHooked hooked) hooked.Detached();
        Guard(c, static x => x.OnDisabled());
    }

    private void Register(Component c)
    {
        var hooks = ComponentHooks.Of(c.GetType());
        if (hooks.Frame) _frameCalls.Add(c);
        Registered(c);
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

    /// <summary>A behaviour that throws is logged and the frame goes on, as a shipped game would.</summary>
    internal static void Guard(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) when (!ThrowOnComponentError)
        {
            Log.Error($"{c.GetType().Name} on '{c.Object.Name}' threw {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>Tests set this so a failing behaviour fails the test instead of only being logged.</summary>
    public static bool ThrowOnComponentError { get; set; }
}
