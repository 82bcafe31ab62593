using System.Numerics;

namespace Loftwick.Engine;

/// <summary>
/// A widget: a rectangle of <see cref="Size"/> reference units whose centre sits at the object's local
/// position (x, y; y up) from its <see cref="Anchor"/> point on the parent widget, or on the screen for a
/// widget directly under a canvas. Hiding a tree is deactivating its root object.
/// </summary>
public abstract class UiWidget : Component
{
    public Vector2 Size { get; set; } = new(100, 40);
    public UiAnchor Anchor { get; set; } = UiAnchor.Center;

    /// <summary>Higher depth draws later (on top) among siblings of one canvas.</summary>
    public int Depth { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>The widget's rectangle in screen pixels (top-left origin), as last laid out.</summary>
    public Rect ScreenRect => World.Widgets.ScreenRectOf(this);

    public UiCanvas? Canvas
    {
        get
        {
            for (var o = Object; o != null; o = o.Parent)
                if (o.GetComponent<UiCanvas>() is { } c) return c;
            return null;
        }
    }
}
