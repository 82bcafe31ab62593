namespace Loftwick.Engine.Widgets;

/// <summary>Where a widget's position is measured from: a point of its parent's rectangle (the screen, for a canvas child).</summary>
public enum UiAnchor
{
    Center, Top, Bottom, Left, Right, TopLeft, TopRight, BottomLeft, BottomRight,
}
