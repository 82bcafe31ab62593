using Loftwick.Engine.Cameras;
using Loftwick.Engine.Drawing;

namespace Loftwick.Engine.ImmediateGui;

/// <summary>
/// One thing the GUI's repaint pass asked to draw, in order; hosts draw the list over everything. Text and
/// fill colours are final; a texture's colour is the raw tint, which may exceed 1: each texel times the tint,
/// clamped to 0-1 (<see cref="Texture.Tinted"/> makes that picture for a host that tints only within 0-1).
/// </summary>
public readonly record struct GuiCommand(
    GuiCommandKind Kind, Rect Rect, Color Color, Texture? Texture = null, string? Text = null, int FontSize = 20,
    TextAnchor Alignment = TextAnchor.MiddleCenter, bool Bold = false);
