namespace Loftwick.Engine;

public enum FillDirection { Horizontal, Vertical, Radial }

/// <summary>A picture from a named atlas, tinted by <see cref="UiWidget.Color"/>, optionally partly filled.</summary>
public sealed class UiSprite : UiWidget
{
    public SpriteAtlas? Atlas { get; set; }
    public string? SpriteName { get; set; }

    /// <summary>0-1: the share drawn, for progress bars and timers.</summary>
    public float FillAmount { get; set; } = 1f;

    public FillDirection FillDirection { get; set; } = FillDirection.Horizontal;

    /// <summary>A texture used directly when no atlas is set.</summary>
    public Texture? Texture { get; set; }

    public Texture? CurrentTexture => Atlas?.Get(SpriteName) ?? Texture;
}
