/*
 * Builds functions that map a point to its signed distance from a shape, for a painter to call
 * once per pixel. Circle, Ring, Box and Polygon make basic shapes; Union combines functions, and
 * Star is built from Polygon and Union. Work done before a function is returned happens once,
 * while the lambda body runs for each point.
 */
using System.Numerics;

namespace Loftwick.Engine.Drawing;

/// <summary>Shapes as signed distances in texture units (negative inside), for <see cref="Painter.Shape"/>.</summary>
public static class SignedDistance
{
    public static Func<Vector2, float> Circle(Vector2 c, float r) => p => Vector2.Distance(p, c) - r;

    public static Func<Vector2, float> Ring(Vector2 c, float r, float width) =>
        p => MathF.Abs(Vector2.Distance(p, c) - r) - width / 2;

    public static Func<Vector2, float> Box(Vector2 c, Vector2 half, float round = 0)
    {
        return p =>
        {
            // The half size includes the rounding, so a larger round cuts the corners and leaves
            // the outer extent unchanged.
            var q = Vector2.Abs(p - c) - half + new Vector2(round);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - round;
        };
    }

    /// <summary>A convex polygon (points in order); distance approximated by the worst edge.</summary>
    public static Func<Vector2, float> Polygon(params Vector2[] pts)
    {
        var area = 0f;
        for (var i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        // The sum is twice the signed area, and its sign tells the winding. It turns the edge
        // normals outward, so points may be listed in either direction.
        var sign = area >= 0 ? 1f : -1f;
        return p =>
        {
            var worst = float.MinValue;
            for (var i = 0; i < pts.Length; i++)
            {
                var a = pts[i];
                var b = pts[(i + 1) % pts.Length];
                var e = Vector2.Normalize(b - a);
                var n = new Vector2(e.Y, -e.X) * sign;
                // The largest edge distance is negative only when the point is inside all edges.
                // Beyond a corner it falls short: for a unit square, (2, 2) gives 1, not 1.41.
                worst = MathF.Max(worst, Vector2.Dot(p - a, n));
            }
            return worst;
        };
    }

    public static Func<Vector2, float> Union(params Func<Vector2, float>[] parts) => p =>
    {
        // The nearest part wins, so a point inside any part is inside the union; with no parts
        // everything is far outside.
        var d = float.MaxValue;
        foreach (var f in parts) d = MathF.Min(d, f(p));
        return d;
    };

    /// <summary>A star with five points, as a union of five triangles around a pentagon.</summary>
    public static Func<Vector2, float> Star(Vector2 c, float outer, float inner)
    {
        var tips = new Vector2[5];
        var notches = new Vector2[5];
        for (var i = 0; i < 5; i++)
        {
            // Starts at -90 degrees, which is up when y points down; each notch follows its tip by
            // 36 degrees.
            var a = -MathF.PI / 2 + i * MathF.Tau / 5;
            tips[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outer;
            var b = a + MathF.Tau / 10;
            notches[i] = c + new Vector2(MathF.Cos(b), MathF.Sin(b)) * inner;
        }
        var parts = new List<Func<Vector2, float>> { Polygon(notches) };
        // Each tip joins the notches on either side; (i + 4) % 5 is the previous one, so tip 0
        // uses notches 4 and 0.
        for (var i = 0; i < 5; i++) parts.Add(Polygon(notches[(i + 4) % 5], tips[i], notches[i]));
        return Union(parts.ToArray());
    }
}
