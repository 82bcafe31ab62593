using System.Numerics;

namespace Loftwick.Engine.Input;

/// <summary>One thing a device did between two frames, in the order it happened.</summary>
public readonly record struct InputEvent(InputEventKind Kind, int Button = 0, Key Key = Key.None,
    InputAction Action = InputAction.None, Vector2 Position = default, string Text = "")
{
    /// <summary>Seconds on the host's clock when the device reported it; NaN when the host keeps no clock.</summary>
    public double At { get; init; } = double.NaN;

    public static InputEvent ForButton(int button, bool down, Vector2 at) =>
        new(down ? InputEventKind.ButtonDown : InputEventKind.ButtonUp, Button: button, Position: at);

    public static InputEvent ForKey(Key key, KeyEdge edge) =>
        new(edge switch { KeyEdge.Down => InputEventKind.KeyDown, KeyEdge.Repeat => InputEventKind.KeyRepeat, _ => InputEventKind.KeyUp }, Key: key);

    public static InputEvent ForAction(InputAction action, KeyEdge edge) =>
        new(edge switch { KeyEdge.Down => InputEventKind.ActionDown, KeyEdge.Repeat => InputEventKind.ActionRepeat, _ => InputEventKind.ActionUp }, Action: action);

    public static InputEvent ForText(string text) => new(InputEventKind.Text, Text: text);
}
