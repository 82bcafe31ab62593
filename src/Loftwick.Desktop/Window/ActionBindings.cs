using System.Numerics;
using Loftwick.Engine.Input;
using Raylib_cs;

namespace Loftwick.Desktop.Window;

/// <summary>
/// The one place that says which mouse button, key and gamepad button gives which action. The window and the
/// script runner both feed their events through here into an input latch, so a scripted key is read as a real one.
/// </summary>
public static class ActionBindings
{
    /// <summary>The pointer button whose press is a tap.</summary>
    public const int TapButton = 0;

    // Z alone and Ctrl+Z both undo: the key gives it, whatever is held with it.
    public static readonly IReadOnlyDictionary<Key, InputAction> Keys = new Dictionary<Key, InputAction>
    {
        [Key.Up] = InputAction.MoveUp,
        [Key.Down] = InputAction.MoveDown,
        [Key.Left] = InputAction.MoveLeft,
        [Key.Right] = InputAction.MoveRight,
        [Key.Tab] = InputAction.Next,
        [Key.Enter] = InputAction.Confirm,
        [Key.Space] = InputAction.Confirm,
        [Key.Escape] = InputAction.Back,
        [Key.P] = InputAction.Pause,
        [Key.Z] = InputAction.Undo,
        [Key.R] = InputAction.Restart,
        [Key.H] = InputAction.Hint,
    };

    /// <summary>Gamepad buttons: the d-pad moves, A confirms, B goes back, Start pauses. The left stick moves too.</summary>
    public static readonly IReadOnlyList<(GamepadButton Button, InputAction Action)> Pad =
    [
        (GamepadButton.LeftFaceUp, InputAction.MoveUp),
        (GamepadButton.LeftFaceDown, InputAction.MoveDown),
        (GamepadButton.LeftFaceLeft, InputAction.MoveLeft),
        (GamepadButton.LeftFaceRight, InputAction.MoveRight),
        (GamepadButton.RightFaceDown, InputAction.Confirm),
        (GamepadButton.RightFaceRight, InputAction.Back),
        (GamepadButton.MiddleRight, InputAction.Pause),
    ];

    // Held editing keys repeat as a text field expects; Escape and the rest count once per press.
    private static readonly HashSet<Key> RepeatingKeys = [Key.Backspace, Key.Delete, Key.Left, Key.Right];
    private static readonly HashSet<InputAction> RepeatingActions =
        [InputAction.MoveUp, InputAction.MoveDown, InputAction.MoveLeft, InputAction.MoveRight];

    /// <param name="latch">Where the key and the action it is bound to are latched for the next frame.</param>
    /// <param name="key">The key, in our own key names.</param>
    /// <param name="edge">Pressed, repeated or released.</param>
    /// <param name="alt">Alt is held: Alt+Enter belongs to the window, so the game never sees that Enter: it is an F11 tap.</param>
    /// <param name="ctrl">Ctrl is held: Ctrl+A selects all in a text field; A alone is only a typed letter.</param>
    public static void PushKey(InputLatch latch, Key key, KeyEdge edge, bool alt = false, bool ctrl = false)
    {
        if (key == Key.SelectAll && edge != KeyEdge.Up && !ctrl) return;
        if (alt && key == Key.Enter && edge != KeyEdge.Up)
        {
            if (edge != KeyEdge.Down) return;
            latch.Push(InputEvent.ForKey(Key.F11, KeyEdge.Down));
            latch.Push(InputEvent.ForKey(Key.F11, KeyEdge.Up));
            return;
        }
        if (edge != KeyEdge.Repeat || RepeatingKeys.Contains(key)) latch.Push(InputEvent.ForKey(key, edge));
        if (Keys.TryGetValue(key, out var action)) PushAction(latch, action, edge);
    }

    /// <summary>Whether a Ctrl key is down now, for the paths that hear keys without their modifiers.</summary>
    public static bool CtrlHeld() => Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);

    /// <summary>Whether an Alt key is down now, for the paths that hear keys without their modifiers.</summary>
    public static bool AltHeld() => Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);

    public static void PushButton(InputLatch latch, int button, bool down, Vector2 at)
    {
        latch.Push(InputEvent.ForButton(button, down, at));
        if (button == TapButton) PushAction(latch, InputAction.Tap, down ? KeyEdge.Down : KeyEdge.Up);
    }

    public static void PushAction(InputLatch latch, InputAction action, KeyEdge edge)
    {
        if (edge != KeyEdge.Repeat || RepeatingActions.Contains(action)) latch.Push(InputEvent.ForAction(action, edge));
    }
}
