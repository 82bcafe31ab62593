using Loftwick.Engine.Cameras;
using Loftwick.Engine.Drawing;

namespace Loftwick.Engine.ImmediateGui;

/// <summary>
/// The immediate-mode GUI a component draws in its GUI pass: textures, labels and buttons placed in GUI
/// pixels (top-left origin). Passes run once per event; only the repaint pass records drawing, and a button
/// reports a press (pointer released over the rectangle it was pressed in) in one pass only.
/// </summary>
public sealed class Gui
{
    private readonly GuiSystem _system;

    internal Gui(GuiSystem system) => _system = system;

    public GuiEvent Current { get; } = new();
    public GuiSkin Skin { get; set; } = GuiSkin.Default;

    /// <summary>
    /// Multiplies every colour drawn, components on a 0-1 scale; components may exceed 1 (an alpha of 50 makes
    /// any texel that is not fully clear opaque), and the product is clamped to 0-1 when drawn.
    /// </summary>
    public Color Tint { get; set; } = Color.White;

    public int ScreenWidth => _system.ScreenWidth;
    public int ScreenHeight => _system.ScreenHeight;

    public void DrawTexture(Rect rect, Texture? texture)
    {
        if (texture == null || Current.Type != GuiEventType.Repaint) return;
        _system.Record(new GuiCommand(GuiCommandKind.Texture, rect, Tint, texture));
    }

    /// <summary>A box in the skin's box style: its background and its text.</summary>
    public void Box(Rect rect, string text = "", GuiStyle? style = null)
    {
        style ??= Skin.Box;
        if (Current.Type != GuiEventType.Repaint) return;
        if (style.Normal != null) _system.Record(new GuiCommand(GuiCommandKind.Texture, rect, Tint, style.Normal));
        if (!string.IsNullOrEmpty(text))
            _system.Record(new GuiCommand(GuiCommandKind.Text, rect, (style.TextColor * Tint).Clamped, null, text,
                style.FontSize, style.Alignment, style.Bold));
    }

    public void DrawRect(Rect rect, Color color)
    {
        if (Current.Type != GuiEventType.Repaint) return;
        _system.Record(new GuiCommand(GuiCommandKind.Fill, rect, (color * Tint).Clamped));
    }

    public void Label(Rect rect, string text, GuiStyle? style = null)
    {
        style ??= Skin.Label;
        if (Current.Type != GuiEventType.Repaint || string.IsNullOrEmpty(text)) return;
        _system.Record(new GuiCommand(GuiCommandKind.Text, rect, (style.TextColor * Tint).Clamped, null, text,
            style.FontSize, style.Alignment, style.Bold));
    }

    public bool Button(Rect rect, string text, GuiStyle? style = null) => ButtonCore(rect, text, null, style ?? Skin.Button);

    public bool Button(Rect rect, Texture? picture, GuiStyle? style = null) => ButtonCore(rect, null, picture, style ?? Skin.Button);

    private bool ButtonCore(Rect rect, string? text, Texture? picture, GuiStyle style)
    {
        var e = Current;
        var inside = rect.Contains(e.MousePosition);
        switch (e.Type)
        {
            case GuiEventType.MouseDown when inside && !e.Used && e.Button == 0:
                _system.PressedRect = rect;
                e.Use();
                return false;
            case GuiEventType.MouseUp when !e.Used && _system.PressedRect == rect:
                _system.PressedRect = null;
                e.Use();
                return inside;
            case GuiEventType.Repaint:
                _system.AddHitRect(rect, style.KeyboardReachable);
                var hover = inside && _system.PointerInside;
                var bg = _system.PressedRect == rect ? style.Active ?? style.Normal : hover ? style.Hover ?? style.Normal : style.Normal;
                if (bg != null) _system.Record(new GuiCommand(GuiCommandKind.Texture, rect, Tint, bg));
                if (picture != null) _system.Record(new GuiCommand(GuiCommandKind.Texture, rect, Tint, picture));
                if (!string.IsNullOrEmpty(text))
                    _system.Record(new GuiCommand(GuiCommandKind.Text, rect, (style.TextColor * Tint).Clamped, null, text,
                        style.FontSize, style.Alignment, style.Bold));
                return false;
            default:
                return false;
        }
    }

    /// <summary>
    /// Marks the button drawn at <paramref name="rect"/> as its prompt's main (safe) one: confirm presses it with no
    /// highlight shown first, and the highlight goes there when the prompt comes over what it was on.
    /// </summary>
    public void MainButton(Rect rect)
    {
        if (Current.Type == GuiEventType.Repaint) _system.MainRect = rect;
    }

    /// <summary>A reference layout of the given size on this screen (x by width, y by height).</summary>
    public GuiReference Reference(float refWidth, float refHeight) => new(ScreenWidth / refWidth, ScreenHeight / refHeight);
}
