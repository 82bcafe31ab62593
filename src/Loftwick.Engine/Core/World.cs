using System.Numerics;

namespace Loftwick.Engine;

/// <summary>
/// The running game: every live object, the services components rely on, and the one frame loop.
///
/// Frame order (<see cref="Step"/>), the only place it is written down:
///   1. read input (the keyboard highlight may place the pointer and press it)
///   2. pointer events: widget presses and text entry, then taps and pointer enter/leave on colliders
///   3. physics steps and collision-begin events
///   4. started calls for components that have not had theirs
///   5. each-frame calls
///   6. routines resumed
///   7. GUI passes
///   8. end of frame: due destructions carried out, then a requested scene load, then the widgets laid out
///      for the host to draw, then work queued with AfterFrame
/// Widget button handlers and text-entry events run inside step 2.
/// </summary>
public sealed class World
{
    private readonly List<SceneObject> _objects = new();
    private readonly List<Component> _frameCalls = new();
    private readonly List<Component> _guiCalls = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<(SceneObject Target, double Due)> _destroyQueue = new();
    private readonly List<SceneObject> _due = new();
    private long _serial;
    private int _batchDepth;
    private readonly List<SceneObject> _batch = new();
    private bool _compactPending;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Random = new GameRandom(options.RandomSeed);
        Screen = new ScreenState(options.ScreenWidth, options.ScreenHeight);
        Physics = new PhysicsWorld();
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Gui = new GuiSystem(this);
        Widgets = new WidgetSystem(this);
        Pointer = new PointerSystem(this);
        Focus = new FocusNavigator(this);
        Audio = new AudioSystem(Time);
        Prefs = options.Prefs ?? PreferenceStore.InMemory();
        Web = options.Web ?? new WebClient();
        Device = options.Device ?? DeviceInfo.ForTests();
    }

    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public GameRandom Random { get; }
    public ScreenState Screen { get; }
    public PhysicsWorld Physics { get; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public GuiSystem Gui { get; }
    public WidgetSystem Widgets { get; }
    public PointerSystem Pointer { get; }
    public FocusNavigator Focus { get; }
    public AudioSystem Audio { get; }
    public PreferenceStore Prefs { get; }
    public WebClient Web { get; }
    public DeviceInfo Device { get; }

    /// <summary>Named textures, atlases, GUI skins, clips and templates the game registers once.</summary>
    public ResourceBag Resources { get; } = new();

    /// <summary>Host services the game may use (clipboard, opener, activity ...), looked up by type.</summary>
    public ServiceBag Services { get; } = new();

    /// <summary>Every object that is not destroyed, in creation order (inactive ones included).</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>Raised after a scene has loaded and its objects have come to life.</summary>
    public event Action<string>? SceneLoaded;

    internal void RaiseSceneLoaded(string name) => SceneLoaded?.Invoke(name);

    /// <summary>Advances the game by one frame of <paramref name="delta"/> seconds with this frame's input.</summary>
    public void Step(float delta, InputFrame? input = null)
    {
        Time.Advance(delta);                           // 1
        var frame = Focus.Filter(input ?? IdleFrame(), out var synthetic);
        Input.BeginFrame(frame, Time.RealTime, pointing: !synthetic && !Focus.Active);
        Pointer.Dispatch();                            // 2
        Physics.Step(Time.DeltaTime);                  // 3
        RunStarts();                                   // 4
        for (var i = 0; i < _frameCalls.Count; i++)    // 5
        {
            var c = _frameCalls[i];
            if (c.Live && c.Started && c.IsActiveAndEnabled) Guard(c, static x => x.OnFrame());
        }
        Routines.ResumeAll();                          // 6
        Gui.RunPasses(_guiCalls);                      // 7
        EndOfFrame();                                  // 8
        Widgets.Layout();
        RunAfterFrame();
    }

    private readonly List<Action> _afterFrame = new();

    /// <summary>
    /// Runs the work once this frame is over and before the host draws it: work that steps the world itself
    /// (a replay) must not run inside a frame. Work queued by such work waits for the next frame.
    /// </summary>
    public void AfterFrame(Action work) => _afterFrame.Add(work);

    private void RunAfterFrame()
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

    private InputFrame? _idle;

    /// <summary>A frame with no new input, reused while the pointer rests so an idle frame allocates nothing.</summary>
    private InputFrame IdleFrame()
    {
        if (_idle == null || _idle.PointerPosition != Input.PointerPosition || _idle.ButtonsHeld != Input.ButtonsHeldMask)
            _idle = InputFrame.Idle(Input);
        return _idle;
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
            root = template.Build(this);
            if (parent != null) root.SetParent(parent, keepWorldPose: false);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        }
        finally { EndBatch(); }
        return root;
    }

    /// <summary>Objects made inside a batch (a scene build or a template) wait and come to life together.</summary>
    internal void BeginBatch() => _batchDepth++;

    internal void EndBatch()
    {
        if (--_batchDepth > 0) return;
        var made = _batch.ToArray();
        _batch.Clear();
        foreach (var o in made) o.Pending = false;
        foreach (var o in made)
            if (!o.IsDestroyed && o.ActiveInHierarchy)
                foreach (var c in o.Components.ToArray()) BringToLife(c);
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
        var all = target.SelfAndDescendants().ToList();
        foreach (var o in all)
            foreach (var c in o.Components.ToArray())
                if (c.Live) TakeOutOfLife(c);
        foreach (var o in all)
        {
            foreach (var c in o.Components.ToArray())
            {
                if (c.Created) Guard(c, static x => x.OnDestroyed());
                c.IsDestroyed = true;
            }
            o.IsDestroyed = true;
        }
        target.DetachFromParentForDestroy();
        _compactPending = true;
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
        return list;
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
        foreach (var o in ActiveChain(obj))
            foreach (var c in o.Components.ToArray())
                if (nowActive) BringToLife(c); else if (c.Live) TakeOutOfLife(c);
    }

    /// <summary>The object and the descendants whose own flags let the change reach them.</summary>
    private static IEnumerable<SceneObject> ActiveChain(SceneObject obj)
    {
        yield return obj;
        foreach (var child in obj.Children.ToArray())
            if (child.ActiveSelf)
                foreach (var d in ActiveChain(child))
                    yield return d;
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
        Pointer.Forget(c);
        if (c is IEngineHooked hooked) hooked.Detached();
        Guard(c, static x => x.OnDisabled());
    }

    private void Register(Component c)
    {
        var hooks = ComponentHooks.Of(c.GetType());
        if (hooks.Frame) _frameCalls.Add(c);
        if (hooks.Gui) _guiCalls.Add(c);
    }

    private void RunStarts()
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

    private void EndOfFrame()
    {
        if (_destroyQueue.Count > 0)
        {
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
        Scenes.LoadRequested();
        if (Screen.QuitRequested) Prefs.SaveIfChanged(); // the host may stop before it gets to say so
        if (_compactPending)
        {
            _compactPending = false;
            _objects.RemoveAll(o => o.IsDestroyed);
            _frameCalls.RemoveAll(c => c.IsDestroyed);
            _guiCalls.RemoveAll(c => c.IsDestroyed);
            _destroyQueue.RemoveAll(d => d.Target.IsDestroyed);
        }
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
