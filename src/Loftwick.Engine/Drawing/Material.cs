namespace Loftwick.Engine.Drawing;

/// <summary>How a surface looks: a colour, an optional texture, lit or not.</summary>
public sealed class Material
{
    public Material(Color color, Texture? texture = null)
    {
        Color = color;
        Texture = texture;
    }

    public Color Color { get; set; }
    public Texture? Texture { get; set; }

    /// <summary>Unlit surfaces show their colour as is (pictures, effects, text backings).</summary>
    public bool Unlit { get; set; }

    /// <summary>Added light, for glowing pieces.</summary>
    public Color Emission { get; set; } = Color.Clear;
}
