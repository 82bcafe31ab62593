/*
 * Converts engine colours for drawing: ToRaylib goes through bytes, while Rgb and Rgba hand on the
 * float channels, Rgb without alpha.
 */
using Loftwick.Engine.Drawing;

namespace Loftwick.Desktop.Rendering;

public static class RaylibColors
{
    public static Raylib_cs.Color ToRaylib(this Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    public static System.Numerics.Vector3 Rgb(this Color c) => new(c.R, c.G, c.B);

    public static System.Numerics.Vector4 Rgba(this Color c) => new(c.R, c.G, c.B, c.A);
}
