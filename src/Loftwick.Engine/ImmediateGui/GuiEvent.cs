using System.Numerics;
using Loftwick.Engine.Input;

namespace Loftwick.Engine.ImmediateGui;

/// <summary>The event a GUI pass is run for. Pointer positions are GUI pixels, top-left origin.</summary>
public sealed class GuiEvent
{
    public GuiEventType Type { get; internal set; }
    public Vector2 MousePosition { get; internal set; }
    public int Button { get; internal set; }

    /// <summary>2 for the second press of a double click.</summary>
    public int ClickCount { get; internal set; }

    public Key Key { get; internal set; }
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset(GuiEventType type)
    {
        Type = type;
        Used = false;
        Button = 0;
        ClickCount = 0;
        Key = Key.None;
    }
}
