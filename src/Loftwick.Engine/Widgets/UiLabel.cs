using Loftwick.Engine.Drawing;

namespace Loftwick.Engine.Widgets;

/// <summary>Text in a widget rectangle; font size in reference units.</summary>
public sealed class UiLabel : UiWidget
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 28;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Bold { get; set; }
    public Color Outline { get; set; } = Color.Clear;

    /// <summary>Wrap long text onto more lines within the width.</summary>
    public bool Wrap { get; set; }

    /// <summary>Cut text that runs past the rectangle instead of letting it spill over its neighbours.</summary>
    public bool Clip { get; set; }
}
