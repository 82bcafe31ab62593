namespace Loftwick.Engine;

/// <summary>The keys the game reads. Escape is the back key; Undo and Redo are the hosts' undo and redo chords.</summary>
public enum Key
{
    None, Escape, Enter, Backspace, Delete, Left, Right, Up, Down, Home, End, Space, Tab, Undo, Redo,
}
