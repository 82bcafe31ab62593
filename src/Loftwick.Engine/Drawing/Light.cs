using Loftwick.Engine.Core;

namespace Loftwick.Engine.Drawing;

/// <summary>The scene's one directional light; it shines along its object's forward (+Z).</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public Color Ambient { get; set; } = new(0.45f, 0.45f, 0.5f);
}
