namespace Loftwick.Engine;

/// <summary>The keys the game reads. Escape is the back key; H asks for a hint.</summary>
public enum Key
{
    None, Escape, Enter, Backspace, Delete, Left, Right, Up, Down, Home, End, Space, Tab,
    H,
}
