using System.Numerics;

namespace Loftwick.Engine;

/// <summary>This frame's input as the game reads it: pointer, buttons going down and up, keys, typed text.</summary>
public sealed class InputState
{
    /// <summary>Two presses closer than this in time and distance make a double click.</summary>
    public const double DoubleClickSeconds = 0.35;
    public const float DoubleClickPixels = 8f;

    private int _held, _prevHeld;
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _keysHeld = new();
    private double _lastPressTime = double.NegativeInfinity;
    private Vector2 _lastPressPos;

    public Vector2 PointerPosition { get; private set; }
    public int ButtonsHeldMask => _held;
    public string TypedText { get; private set; } = "";
    public float Scroll { get; private set; }

    /// <summary>1 for a single press, 2 for the second press of a double click, and so on; 0 when no press this frame.</summary>
    public int ClickCount { get; private set; }

    /// <summary>The click count of the latest press, kept until the next one (a release reports it).</summary>
    public int LastClickCount => _clickRun;

    public bool IsButtonHeld(int button = 0) => (_held & (1 << button)) != 0;
    public bool ButtonWentDown(int button = 0) => (_held & (1 << button)) != 0 && (_prevHeld & (1 << button)) == 0;
    public bool ButtonWentUp(int button = 0) => (_held & (1 << button)) == 0 && (_prevHeld & (1 << button)) != 0;
    public bool KeyWentDown(Key key) => _pressed.Contains(key);
    public bool IsKeyHeld(Key key) => _keysHeld.Contains(key);
    public IReadOnlyCollection<Key> KeysPressed => _pressed;

    internal void BeginFrame(InputFrame frame, double now)
    {
        _prevHeld = _held;
        _held = frame.ButtonsHeld;
        PointerPosition = frame.PointerPosition;
        TypedText = frame.TypedText;
        Scroll = frame.Scroll;
        _pressed.Clear();
        foreach (var k in frame.KeysPressed) _pressed.Add(k);
        _keysHeld.Clear();
        foreach (var k in frame.KeysHeld) _keysHeld.Add(k);
        foreach (var k in frame.KeysPressed) _keysHeld.Add(k);

        ClickCount = 0;
        if (ButtonWentDown(0))
        {
            var again = now - _lastPressTime <= DoubleClickSeconds
                        && Vector2.Distance(_lastPressPos, PointerPosition) <= DoubleClickPixels;
            _clickRun = again ? _clickRun + 1 : 1;
            ClickCount = _clickRun;
            _lastPressTime = now;
            _lastPressPos = PointerPosition;
        }
    }

    private int _clickRun;
}
