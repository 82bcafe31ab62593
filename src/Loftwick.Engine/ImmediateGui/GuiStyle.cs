using Loftwick.Engine.Drawing;

namespace Loftwick.Engine.ImmediateGui;

/// <summary>How a GUI control draws: backgrounds per state, text colour, size and alignment.</summary>
public sealed class GuiStyle
{
    public Texture? Normal { get; set; }
    public Texture? Hover { get; set; }
    public Texture? Active { get; set; }
    public Color TextColor { get; set; } = Color.White;
    public int FontSize { get; set; } = 20;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Bold { get; set; }

    /// <summary>False for a button the keyboard highlight never visits: a hit area that only catches clicks (an ad banner).</summary>
    public bool KeyboardReachable { get; set; } = true;

    /// <summary>A style that draws nothing itself (a transparent hit area over a picture).</summary>
    public static GuiStyle Invisible() => new() { TextColor = Color.Clear };
}
