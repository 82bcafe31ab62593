using Loftwick.Engine.Input;
using Loftwick.Engine.Logging;
using Raylib_cs;

namespace Loftwick.Desktop.Window;

/// <summary>
/// Polls the first gamepad once a frame (the window library reads pads that way) and turns its buttons and
/// left stick into action events; a held direction repeats like a held arrow key.
/// </summary>
public sealed class GamepadReader
{
    private const int Pad = 0;
    // the stick must lean past Press to count and back inside Release to let go, so a resting stick never flickers
    private const float Press = 0.5f, Release = 0.3f;
    private const int RepeatAfterFrames = 24, RepeatEveryFrames = 7;

    private readonly Dictionary<InputAction, int> _heldFrames = new();
    private readonly HashSet<InputAction> _now = new();
    private bool _seen;

    public void Read(InputLatch latch)
    {
        _now.Clear();
        if (Raylib.IsGamepadAvailable(Pad))
        {
            if (!_seen)
            {
                _seen = true;
                Log.Info("Gamepad found: its d-pad and left stick move, A confirms, B goes back, Start pauses.");
            }
            foreach (var (button, action) in ActionBindings.Pad)
                if (Raylib.IsGamepadButtonDown(Pad, button)) _now.Add(action);
            Stick(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), InputAction.MoveLeft, InputAction.MoveRight);
            Stick(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY), InputAction.MoveUp, InputAction.MoveDown);
        }

        foreach (var action in _heldFrames.Keys.ToArray())
            if (!_now.Contains(action))
            {
                _heldFrames.Remove(action);
                ActionBindings.PushAction(latch, action, KeyEdge.Up);
            }
        foreach (var action in _now)
        {
            if (!_heldFrames.TryGetValue(action, out var frames))
            {
                _heldFrames[action] = 0;
                ActionBindings.PushAction(latch, action, KeyEdge.Down);
                continue;
            }
            _heldFrames[action] = ++frames;
            if (frames >= RepeatAfterFrames && (frames - RepeatAfterFrames) % RepeatEveryFrames == 0)
                ActionBindings.PushAction(latch, action, KeyEdge.Repeat);
        }
    }

    private void Stick(float value, InputAction negative, InputAction positive)
    {
        void One(InputAction action, float lean)
        {
            if (lean >= Press || (lean >= Release && _heldFrames.ContainsKey(action))) _now.Add(action);
        }
        One(negative, -value);
        One(positive, value);
    }
}
