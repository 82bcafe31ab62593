using Loftwick.Engine.Cameras;

namespace Loftwick.Engine.ImmediateGui;

/// <summary>
/// A layout designed on a reference screen (prompts use 480 x 800) placed on the real one: a reference point
/// (x, y) lands at (x * ScaleX, y * ScaleY).
/// </summary>
public readonly record struct GuiReference(float ScaleX, float ScaleY)
{
    public System.Numerics.Vector2 Point(float x, float y) => new(x * ScaleX, y * ScaleY);

    /// <summary>Position and size both stretched by the screen.</summary>
    public Rect Rect(float x, float y, float width, float height) => new(x * ScaleX, y * ScaleY, width * ScaleX, height * ScaleY);
}
