using System.Numerics;

namespace Loftwick.Engine.Input;

/// <summary>This frame's input as the game reads it: pointer, buttons going down and up, keys, typed text.</summary>
public sealed class InputState
{
    /// <summary>Two presses closer than this in time and distance make a double click.</summary>
    public const double DoubleClickSeconds = 0.35;
    public const float DoubleClickPixels = 8f;

    private int _held, _prevHeld;
    // Buttons the new scene does not see until they are released: held while it loaded, or the second press of
    // a double click whose first press was in the scene before.
    private int _stale, _raw;
    private bool _runBeforeLoad;
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _keysHeld = new();
    private readonly HashSet<InputAction> _actions = new();
    private readonly HashSet<InputAction> _actionsHeld = new();
    private readonly BackOwners _back = new();
    private bool _backTaken;
    private double _lastPressTime = double.NegativeInfinity;
    private double _lastPressClock = double.NaN;
    private Vector2 _lastPressPos;

    public Vector2 PointerPosition { get; private set; }
    public int ButtonsHeldMask => _held;

    /// <summary>The buttons the device holds, including those the scene is not to see (<see cref="ButtonsHeldMask"/>).</summary>
    internal int RawButtonsHeld => _raw;
    public string TypedText { get; private set; } = "";
    public float Scroll { get; private set; }

    /// <summary>1 for a single press, 2 for the second press of a double click, and so on; 0 when no press this frame.</summary>
    public int ClickCount { get; private set; }

    /// <summary>Real seconds of the frame being played (the world's real time).</summary>
    public double FrameTime { get; private set; }

    /// <summary>Real seconds at which the latest press of anything began: a pointer button, a key or an action.</summary>
    public double LastPressTime { get; private set; } = double.NegativeInfinity;

    /// <summary>The click count of the latest press, kept until the next one (a release reports it).</summary>
    public int LastClickCount => _clickRun;

    public bool IsButtonHeld(int button = 0) => (_held & (1 << button)) != 0;
    public bool ButtonWentDown(int button = 0) => (_held & (1 << button)) != 0 && (_prevHeld & (1 << button)) == 0;
    public bool ButtonWentUp(int button = 0) => (_held & (1 << button)) == 0 && (_prevHeld & (1 << button)) != 0;
    public bool KeyWentDown(Key key) => _pressed.Contains(key);
    public bool IsKeyHeld(Key key) => _keysHeld.Contains(key);
    public IReadOnlyCollection<Key> KeysPressed => _pressed;

    public bool ActionWentDown(InputAction action) => _actions.Contains(action);
    public bool IsActionHeld(InputAction action) => _actionsHeld.Contains(action);
    public IReadOnlyCollection<InputAction> ActionsPressed => _actions;

    /// <summary>
    /// Registers <paramref name="owner"/> as one that answers the back action, above every owner of a lower
    /// depth (an overlay above the screen under it; on equal depths the later claim is on top). A component
    /// owner counts only while it is active and enabled, so a hidden overlay lets the back action through.
    /// </summary>
    public void ClaimBack(object owner, int depth) => _back.Claim(owner, depth);

    public void ReleaseBack(object owner) => _back.Release(owner);

    /// <summary>
    /// True once a frame, for the topmost owner, when the back action went down: that owner acts on it and no
    /// one under it sees it. An owner that never claimed gets it only when no claimed owner is live.
    /// </summary>
    public bool TryConsumeBack(object owner)
    {
        if (_backTaken || !_actions.Contains(InputAction.Back) || !_back.IsTop(owner)) return false;
        _backTaken = true;
        return true;
    }

    /// <summary>Takes the back action ahead of every owner (a focused text field is left first); true once a frame.</summary>
    internal bool TakeBack()
    {
        if (_backTaken || !_actions.Contains(InputAction.Back)) return false;
        _backTaken = true;
        return true;
    }

    private readonly InputFrame _idle = new();

    /// <summary>
    /// A frame with no new input: the pointer and buttons as they are. One frame kept here and brought up to date
    /// at each call, so a host with nothing to report allocates nothing; good for the frame about to run only.
    /// </summary>
    public InputFrame IdleFrame()
    {
        _idle.Repeat(this);
        return _idle;
    }

    /// <summary>
    /// A scene was just built: what is held now stays unseen until released, and a press that completes a
    /// double click begun before is not the new scene's (a double click on Next pops nothing on the next level).
    /// </summary>
    internal void SceneChanged()
    {
        _stale |= _held;
        _held = 0;
        _runBeforeLoad = _clickRun > 0;
    }

    internal void BeginFrame(InputFrame frame, double now, bool pointing = true)
    {
        _prevHeld = _held;
        _raw = frame.ButtonsHeld;
        _stale &= _raw;
        _held = _raw & ~_stale;
        PointerPosition = frame.PointerPosition;
        TypedText = frame.TypedText;
        Scroll = frame.Scroll;
        _pressed.Clear();
        foreach (var k in frame.KeysPressed) _pressed.Add(k);
        _keysHeld.Clear();
        foreach (var k in frame.KeysHeld) _keysHeld.Add(k);
        foreach (var k in frame.KeysPressed) _keysHeld.Add(k);
        var moved = PointerPosition != _lastPointer;
        _lastPointer = PointerPosition;
        _actions.Clear();
        foreach (var a in frame.ActionsPressed) _actions.Add(a);
        if (pointing && (moved || ButtonWentDown(0))) _actions.Add(InputAction.Point);
        _actionsHeld.Clear();
        foreach (var a in frame.ActionsHeld) _actionsHeld.Add(a);
        foreach (var a in frame.ActionsPressed) _actionsHeld.Add(a);
        _backTaken = false;
        FrameTime = now;
        if (ButtonWentDown(0) || frame.KeysPressed.Count > 0 || frame.ActionsPressed.Count > 0) LastPressTime = now;

        ClickCount = 0;
        if (ButtonWentDown(0))
        {
            // by the host's clock when both presses have it: frames played slowly stretch the world's time
            var apart = double.IsNaN(frame.PressedAt) || double.IsNaN(_lastPressClock) ? now - _lastPressTime : frame.PressedAt - _lastPressClock;
            var again = apart <= DoubleClickSeconds
                        && Vector2.Distance(_lastPressPos, PointerPosition) <= DoubleClickPixels;
            _lastPressTime = now;
            _lastPressClock = frame.PressedAt;
            _lastPressPos = PointerPosition;
            if (again && _runBeforeLoad)
            {
                // the rest of a double click made on the scene before: unseen until released
                _stale |= 1;
                _held &= ~1;
                _actions.Remove(InputAction.Tap);
                _actionsHeld.Remove(InputAction.Tap);
            }
            else
            {
                _runBeforeLoad = false;
                _clickRun = again ? _clickRun + 1 : 1;
                ClickCount = _clickRun;
            }
        }
    }

    private int _clickRun;
    private Vector2 _lastPointer;
}
