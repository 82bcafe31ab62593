using System.Numerics;
using Loftwick.Engine.Logging;

namespace Loftwick.Engine.Input;

/// <summary>
/// Keeps every press, release and key tap a device reports between two frames, in order, and hands them to
/// the frames that follow so none is lost: each frame takes events up to the first one that would change a
/// button, key or action a second time, and the rest carry over. A press and release inside one frame thus
/// become a press frame and a release frame, exactly as a slow click would.
/// </summary>
/// <param name="clock">
/// The host's clock in seconds, read as each event arrives: a double click is then judged by when its presses were
/// made, not by the frames that played them (a slow frame rate must not merge two clicks a second apart).
/// </param>
public sealed class InputLatch(Func<double>? clock = null)
{
    /// <summary>More than this waiting means the game has stalled; the oldest are dropped, and said so.</summary>
    public const int MaxPending = 512;

    private readonly Queue<InputEvent> _pending = new();
    private readonly HashSet<Key> _keysHeld = new();
    private readonly HashSet<InputAction> _actionsHeld = new();
    private int _buttonsHeld;
    private int _dropped;

    public int Pending => _pending.Count;

    private bool _cutAtNextRead;

    /// <summary>
    /// A scene has loaded: the next read drops the presses, key taps and typing still waiting, made before the
    /// new scene was shown (while it loaded), so they never act in it. Their releases still count.
    /// </summary>
    public void SceneLoaded() => _cutAtNextRead = true;

    /// <summary>Drops every waiting press, key tap, action and text; releases are applied.</summary>
    public void DropWaitingPresses()
    {
        var count = _pending.Count;
        for (var i = 0; i < count; i++)
        {
            var e = _pending.Dequeue();
            switch (e.Kind)
            {
                case InputEventKind.ButtonUp when e.Button is >= 0 and <= 30: _buttonsHeld &= ~(1 << e.Button); break;
                case InputEventKind.KeyUp: _keysHeld.Remove(e.Key); break;
                case InputEventKind.ActionUp: _actionsHeld.Remove(e.Action); break;
            }
        }
        _dropped = 0;
        _last = null; // what is held may have changed: the next frame is made afresh
    }

    public int ButtonsHeld => _buttonsHeld;

    public void Push(InputEvent e)
    {
        if (_pending.Count >= MaxPending)
        {
            _pending.Dequeue();
            if (_dropped++ == 0) Log.Warn($"More than {MaxPending} input events waited for a frame; the oldest are dropped.");
        }
        _pending.Enqueue(clock != null && double.IsNaN(e.At) ? e with { At = clock() } : e);
    }

    private InputFrame? _last;

    /// <summary>
    /// The next frame's input. <paramref name="pointer"/> is where the pointer is now; a frame that takes a
    /// button event is placed where that event happened, so a click lands where it was made.
    /// </summary>
    public InputFrame NextFrame(Vector2 pointer, float scroll = 0)
    {
        if (_cutAtNextRead)
        {
            _cutAtNextRead = false;
            if (_pending.Count > 0) DropWaitingPresses();
        }
        // nothing happened since a quiet frame: hand that frame out again, so a loop at rest allocates nothing
        if (_pending.Count == 0 && scroll == 0 && _last is { } last && last.PointerPosition == pointer && last.Scroll == 0
            && last.KeysPressed.Count == 0 && last.ActionsPressed.Count == 0 && last.TypedText.Length == 0)
            return last;
        var changed = 0;
        var keys = new List<Key>();
        var actions = new List<InputAction>();
        string text = "";
        Vector2? at = null;
        var pressedAt = double.NaN;
        while (_pending.TryPeek(out var e) && Take(e, ref changed, keys, actions, ref text, ref at))
        {
            if (e is { Kind: InputEventKind.ButtonDown, Button: 0 }) pressedAt = e.At;
            _pending.Dequeue();
        }
        if (_pending.Count == 0) _dropped = 0;
        return _last = new InputFrame
        {
            PointerPosition = at ?? pointer,
            ButtonsHeld = _buttonsHeld,
            PressedAt = pressedAt,
            KeysPressed = keys,
            KeysHeld = _keysHeld.Count == 0 ? [] : _keysHeld.ToArray(),
            ActionsPressed = actions,
            ActionsHeld = _actionsHeld.Count == 0 ? [] : _actionsHeld.ToArray(),
            TypedText = text,
            Scroll = scroll,
        };
    }

    /// <summary>Applies the event to this frame, or says it must wait for the next one.</summary>
    private bool Take(in InputEvent e, ref int changed, List<Key> keys, List<InputAction> actions, ref string text, ref Vector2? at)
    {
        switch (e.Kind)
        {
            case InputEventKind.ButtonDown or InputEventKind.ButtonUp:
                {
                    if (e.Button is < 0 or > 30) return true; // no bit to hold it: ignored
                    var bit = 1 << e.Button;
                    if ((changed & bit) != 0) return false;
                    var down = e.Kind == InputEventKind.ButtonDown;
                    if (down == ((_buttonsHeld & bit) != 0)) return true; // a repeat of the state it is in changes nothing
                    changed |= bit;
                    _buttonsHeld = down ? _buttonsHeld | bit : _buttonsHeld & ~bit;
                    at = e.Position;
                    return true;
                }
            case InputEventKind.KeyDown or InputEventKind.KeyRepeat:
                if (keys.Contains(e.Key)) return false;
                keys.Add(e.Key);
                if (e.Kind == InputEventKind.KeyDown) _keysHeld.Add(e.Key);
                return true;
            case InputEventKind.KeyUp:
                _keysHeld.Remove(e.Key);
                return true;
            case InputEventKind.ActionDown or InputEventKind.ActionRepeat:
                if (actions.Contains(e.Action)) return false;
                actions.Add(e.Action);
                if (e.Kind == InputEventKind.ActionDown) _actionsHeld.Add(e.Action);
                return true;
            case InputEventKind.ActionUp:
                _actionsHeld.Remove(e.Action);
                return true;
            case InputEventKind.Text:
                text += e.Text;
                return true;
            default:
                return true;
        }
    }
}
