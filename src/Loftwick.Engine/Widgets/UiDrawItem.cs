using Loftwick.Engine.Cameras;
using Loftwick.Engine.Drawing;

namespace Loftwick.Engine.Widgets;

/// <summary>
/// One thing the widget layer asks the host to draw, in order (later over earlier). Rectangles are screen
/// pixels, top-left origin; when <see cref="Clipped"/> the host draws only inside <see cref="Clip"/>.
/// </summary>
public readonly struct UiDrawItem
{
    public UiWidget Widget { get; init; }
    public UiDrawKind Kind { get; init; }
    public Rect Rect { get; init; }
    public Rect Clip { get; init; }
    public bool Clipped { get; init; }
    public Color Color { get; init; }

    // Sprite
    public Texture? Texture { get; init; }
    /// <summary>Region of the texture in its pixels (top-left origin).</summary>
    public Rect Source { get; init; }
    public float Fill { get; init; }
    public FillDirection FillDirection { get; init; }

    // Text
    public string? Text { get; init; }
    /// <summary>Font size in screen pixels.</summary>
    public float FontSize { get; init; }
    public TextAnchor Alignment { get; init; }
    public bool Bold { get; init; }
    public Color Outline { get; init; }
    public bool Wrap { get; init; }
    public int Caret { get; init; }
    /// <summary>A text entry's whole text is selected: drawn over a highlight.</summary>
    public bool Selected { get; init; }
}
