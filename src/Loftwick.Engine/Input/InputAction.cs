namespace Loftwick.Engine;

/// <summary>
/// What the player means, whatever the device: the game reads these, and the host decides which mouse
/// buttons, keys and gamepad buttons give each one.
/// </summary>
public enum InputAction
{
    None,
    /// <summary>The pointer moved or pressed this frame: the mouse, not the keyboard, is pointing.</summary>
    Point,
    /// <summary>A press of the primary pointer button on what is under it.</summary>
    Tap,
    /// <summary>Leave or close the topmost thing; read it with <see cref="InputState.TryConsumeBack"/>.</summary>
    Back,
    /// <summary>Press what the keyboard or gamepad highlight holds.</summary>
    Confirm,
    MoveUp,
    MoveDown,
    MoveLeft,
    MoveRight,
    /// <summary>The highlight goes to the next control.</summary>
    Next,
    Pause,
    Undo,
    Restart,
    Hint,
}
