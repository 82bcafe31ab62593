using System.Numerics;

namespace Loftwick.Engine;

/// <summary>
/// Lays out widget trees, hit-tests them and delivers clicks and typing (frame step 2). A press taken by a
/// widget is not also a tap on the scene behind it.
/// (Placeholder: layout and dispatch are filled in by the widget toolkit.)
/// </summary>
public sealed class WidgetSystem
{
    private readonly World _world;

    internal WidgetSystem(World world) => _world = world;

    public Rect ScreenRectOf(UiWidget widget) => new(0, 0, 0, 0);

    /// <summary>Handles this frame's pointer and keys; true when a widget took the press.</summary>
    internal bool Dispatch() => false;

    public UiTextEntry? FocusedEntry { get; internal set; }
}
