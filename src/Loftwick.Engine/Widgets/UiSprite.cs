using Loftwick.Engine.Drawing;

namespace Loftwick.Engine.Widgets;

/// <summary>
/// A picture from a named atlas (or a texture set directly), tinted by <see cref="UiWidget.Color"/>, optionally
/// partly filled. With no picture it is a plain rectangle of its colour (panels, bars).
/// </summary>
public sealed class UiSprite : UiWidget
{
    private float _fill = 1f;

    public SpriteAtlas? Atlas { get; set; }
    public string? SpriteName { get; set; }

    /// <summary>0-1: the share drawn, for progress bars and timers.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    public FillDirection FillDirection { get; set; } = FillDirection.Horizontal;

    /// <summary>A texture used directly when no atlas is set.</summary>
    public Texture? Texture { get; set; }
}
