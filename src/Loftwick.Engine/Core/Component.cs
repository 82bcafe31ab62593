using System.Collections;
using System.Numerics;
using Loftwick.Engine.Input;

namespace Loftwick.Engine.Core;

/// <summary>
/// A behaviour attached to an object. The world calls, in this order of life: created (once, when the object is
/// first active), enabled, started (once, before its first frame), each frame, GUI pass (zero or more a frame,
/// for a component that takes part in the GUI), tapped, pointer entered / left, collision began (for one that
/// listens for collisions), disabled, destroyed. Inactive objects get no calls.
/// </summary>
public abstract class Component : IBackOwner
{
    private bool _enabled = true;

    public SceneObject Object { get; private set; } = null!;
    public Transform Transform => Object.Transform;
    public World World => Object.World;
    public string Name => Object.Name;
    public string Tag => Object.Tag;

    /// <summary>A disabled component gets no frame, GUI or pointer calls; its object still exists.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>
    /// Layer of this behaviour's GUI: a lower depth is nearer the player, so it draws over higher ones and its
    /// buttons get a press first. Behaviours of one depth draw, and take presses, in the order they came to life.
    /// </summary>
    public int GuiDepth { get; set; }

    public bool IsDestroyed { get; internal set; }
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Object.ActiveInHierarchy;

    internal bool Created { get; set; }
    internal bool Started { get; set; }
    internal bool Live { get; set; }
    internal bool QueuedForStart { get; set; }

    internal void Attach(SceneObject owner) => Object = owner;

    internal void RestoreEnabled(bool enabled) => _enabled = enabled;

    // Lifecycle hooks, overridden by behaviours. The world only calls the ones a type overrides.
    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnStarted() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnTapped() { }
    protected internal virtual void OnPointerEntered() { }
    protected internal virtual void OnPointerLeft() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }

    // Conveniences that read as the game's own vocabulary.
    protected GameTime Time => World.Time;
    protected InputState Input => World.Input;
    protected GameRandom Random => World.Random;
    protected ScreenState Screen => World.Screen;
    protected SceneManager Scenes => World.Scenes;

    public RoutineHandle StartRoutine(IEnumerator routine, string? name = null) => World.Routines.Start(this, routine, name);
    public void StopRoutine(RoutineHandle? handle) => World.Routines.Stop(handle);
    public void StopRoutine(string name) => World.Routines.Stop(this, name);

    protected T? FindFirst<T>() where T : class => World.FindFirst<T>();
    protected List<T> FindAll<T>() where T : class => World.FindAll<T>();
    protected SceneObject? FindObject(string name) => World.FindObject(name);

    protected SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation) =>
        World.Instantiate(template, position, rotation);

    protected void Destroy(SceneObject target, float delaySeconds = 0) => World.Destroy(target, delaySeconds);

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    bool IBackOwner.IsGone => IsDestroyed;
    bool IBackOwner.Answers => IsActiveAndEnabled;
}
