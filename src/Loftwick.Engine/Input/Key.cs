namespace Loftwick.Engine.Input;

/// <summary>
/// The keys the game reads. Escape is the back key; the letters give the pause, undo, restart and hint actions,
/// and Y the level editor's redo. F11 is the window's fullscreen key (the desktop's bindings give it for Alt+Enter too).
/// </summary>
public enum Key
{
    None, Escape, Enter, Backspace, Delete, Left, Right, Up, Down, Home, End, Space, Tab,
    P, R, Z, H, Y, F11,
    /// <summary>Ctrl+A: a text field selects all it holds.</summary>
    SelectAll,
}
