/*
 * Turns each shape into a bounding box and a signed distance function, negative inside and in
 * pixels, and hands both to Shape. Shape walks the box clipped to the texture, turns the distance
 * at each pixel centre into coverage and blends the colour there through Painter. Triangle goes
 * through Polygon, and only RoundRect lets the colour vary by row.
 */
using System.Numerics;

namespace Loftwick.Engine.Drawing;

/// <summary>Anti-aliased shapes in pixels blended over a texture (coverage from signed distances), with bounds kept tight.</summary>
public sealed class ShapeCanvas(Texture t)
{
    public void Circle(Vector2 c, float r, Color col) =>
        Shape(c.X - r, c.Y - r, c.X + r, c.Y + r, p => Vector2.Distance(p, c) - r, _ => col);

    public void Ellipse(Vector2 c, float rx, float ry, Color col) =>
        Shape(c.X - rx, c.Y - ry, c.X + rx, c.Y + ry, p =>
        {
            var q = (p - c) / new Vector2(rx, ry);
            // Scaling by the shorter radius is exact along that axis but too small along the
            // longer: with radii 20 and 10, one pixel past the long end gives 0.5.
            return (q.Length() - 1) * MathF.Min(rx, ry);
        }, _ => col);

    public void Line(Vector2 a, Vector2 b, float halfWidth, Color col) =>
        Shape(MathF.Min(a.X, b.X) - halfWidth, MathF.Min(a.Y, b.Y) - halfWidth, MathF.Max(a.X, b.X) + halfWidth,
            MathF.Max(a.Y, b.Y) + halfWidth, p =>
            {
                var ab = b - a;
                // Clamping to the segment's ends gives the line round caps.
                var h = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
                return Vector2.Distance(p, a + ab * h) - halfWidth;
            }, _ => col);

    public void RoundRect(float x0, float y0, float x1, float y1, float r, Func<float, Color> colourAtY)
    {
        var centre = new Vector2((x0 + x1) / 2, (y0 + y1) / 2);
        var half = new Vector2((x1 - x0) / 2 - r, (y1 - y0) / 2 - r);
        Shape(x0, y0, x1, y1, p =>
        {
            // Measures from the box shrunk by r, so corners round: for 20 x 10 with r 3, half is
            // (7, 2) and the right edge's middle gives 3 - 3 = 0.
            var d = Vector2.Abs(p - centre) - half;
            return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0) - r;
        }, colourAtY);
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color col) => Polygon(new[] { a, b, c }, col);

    /// <summary>Any simple polygon: inside by the even-odd rule, edge distance for the soft rim.</summary>
    public void Polygon(Vector2[] pts, Color col)
    {
        var min = pts.Aggregate(Vector2.Min);
        var max = pts.Aggregate(Vector2.Max);
        Shape(min.X, min.Y, max.X, max.Y, p =>
        {
            var d = float.MaxValue;
            var inside = false;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                var e = pts[i] - pts[j];
                var h = Math.Clamp(Vector2.Dot(p - pts[j], e) / e.LengthSquared(), 0, 1);
                d = MathF.Min(d, Vector2.Distance(p, pts[j] + e * h));
                // Counts edges crossed to the right of p. A horizontal edge fails the first test,
                // so the division never meets a zero height.
                if ((pts[i].Y > p.Y) != (pts[j].Y > p.Y) &&
                    p.X < (pts[j].X - pts[i].X) * (p.Y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                    inside = !inside;
            }
            return inside ? -d : d;
        }, _ => col);
    }

    private void Shape(float x0, float y0, float x1, float y1, Func<Vector2, float> distance, Func<float, Color> colourAtY)
    {
        for (var y = Math.Max(0, (int)MathF.Floor(y0) - 1); y <= Math.Min(t.Height - 1, (int)MathF.Ceiling(y1) + 1); y++)
            for (var x = Math.Max(0, (int)MathF.Floor(x0) - 1); x <= Math.Min(t.Width - 1, (int)MathF.Ceiling(x1) + 1); x++)
            {
                // Distance -0.5 or less covers fully, 0 covers half, 0.5 or more nothing.
                var cover = Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)), 0, 1);
                if (cover <= 0) continue;
                var src = colourAtY(y + 0.5f);
                Painter.Blend(t, x, y, src, cover);
            }
    }
}
