using Loftwick.Engine.Core;

namespace Loftwick.Engine.Drawing;

/// <summary>Text standing in the world at its object's position, facing the camera; height in world units.</summary>
public sealed class TextMesh : Component, IPooledLook
{
    public string Text { get; set; } = "";

    /// <summary>Height of a line in world units (times the object's scale).</summary>
    public float CharacterSize { get; set; } = 0.5f;

    public Color Color { get; set; } = Color.White;
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;
    public bool Bold { get; set; }

    /// <summary>
    /// The widest the text may stand, in world units (times the object's scale); 0 for no limit. Wider text
    /// is broken at spaces, and shrunk where a word alone is too wide.
    /// </summary>
    public float MaxWidth { get; set; }

    /// <summary>
    /// The tallest the text may stand, in world units (times the object's scale); 0 for no limit. With both
    /// limits the text takes the largest size at which it fits both, on one line or broken (a button's label).
    /// </summary>
    public float MaxHeight { get; set; }

    /// <summary>A dark outline keeps light text readable over a bright sky.</summary>
    public Color Outline { get; set; } = new(0, 0, 0, 0.6f);

    object IPooledLook.CaptureLook() => (Text, Color, Outline);

    void IPooledLook.RestoreLook(object look) => (Text, Color, Outline) = ((string, Color, Color))look;
}
