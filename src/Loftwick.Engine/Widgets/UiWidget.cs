using System.Numerics;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;

namespace Loftwick.Engine.Widgets;

/// <summary>
/// A widget: a rectangle of <see cref="Size"/> reference units whose centre sits at the object's local
/// position (x, y; y up, in reference units times the parents' scale) from its <see cref="Anchor"/> point on
/// the parent's rectangle: the nearest ancestor widget, or the screen for a widget directly under a canvas.
/// An object without a widget between them passes its position and scale on, like a group.
/// Hiding a tree is deactivating its root object; a disabled widget is not drawn and takes no input.
/// </summary>
public abstract class UiWidget : Component
{
    public Vector2 Size { get; set; } = new(100, 40);
    public UiAnchor Anchor { get; set; } = UiAnchor.Center;

    /// <summary>Among siblings, a higher depth draws later (on top) and is hit first; ties keep tree order.</summary>
    public int Depth { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether a press on this widget belongs to the widgets (and not to the scene behind).</summary>
    public bool BlocksPointer { get; set; }

    /// <summary>The widget's rectangle in screen pixels (top-left origin), from the current tree and screen.</summary>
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

    // What the last layout pass found, for hit tests and drags within the frame.
    internal Rect LaidOutRect;
    internal Rect LaidOutClip;
    internal Vector2 LaidOutScale;
}
