namespace Loftwick.Engine;

public enum GuiCommandKind { Texture, Text, Fill }

/// <summary>One thing the GUI's repaint pass asked to draw, in order; hosts draw the list over everything.</summary>
public readonly record struct GuiCommand(
    GuiCommandKind Kind, Rect Rect, Color Color, Texture? Texture = null, string? Text = null, int FontSize = 20,
    TextAnchor Alignment = TextAnchor.MiddleCenter, bool Bold = false);
