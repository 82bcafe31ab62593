using Loftwick.Engine.Cameras;
using Loftwick.Engine.Drawing;

namespace Loftwick.Engine.Widgets;

/// <summary>A named picture: a region (pixels, top-left origin) of a texture.</summary>
public sealed record Sprite(string Name, Texture Texture, Rect Source)
{
    public Sprite(string name, Texture texture) : this(name, texture, new Rect(0, 0, texture.Width, texture.Height)) { }
}
