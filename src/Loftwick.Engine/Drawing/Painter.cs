using System.Numerics;

namespace Loftwick.Engine.Drawing;

/// <summary>
/// The one painter for pictures made in code: soft-edged shapes in pixels or in 0-1 texture units, gradients,
/// outlines, all through one alpha blend.
/// </summary>
public static class Painter
{
    /// <summary>
    /// The one alpha blend: <paramref name="c"/> over the pixel with coverage <paramref name="cover"/> (0-1),
    /// colours kept straight (not multiplied by their alpha).
    /// </summary>
    public static void Blend(Texture t, int x, int y, Color c, float cover = 1f)
    {
        if ((uint)x >= (uint)t.Width || (uint)y >= (uint)t.Height) return;
        var a = Math.Clamp(c.A * cover, 0, 1);
        if (a <= 0) return;
        var d = t.GetPixel(x, y);
        var outA = a + d.A * (1 - a);
        if (outA <= 0) return;
        t.SetPixel(x, y, new Color(
            (c.R * a + d.R * d.A * (1 - a)) / outA,
            (c.G * a + d.G * d.A * (1 - a)) / outA,
            (c.B * a + d.B * d.A * (1 - a)) / outA, outA));
    }

    /// <summary>
    /// Fills every pixel whose centre (in 0-1 texture units, y down) the shape covers, blended by coverage;
    /// <paramref name="soft"/> is the width of the soft edge in pixels.
    /// </summary>
    public static void Shape(Texture t, Func<Vector2, float> signedDistance, Color color, float soft = 1.5f)
    {
        var px = 1f / t.Width;
        for (var y = 0; y < t.Height; y++)
            for (var x = 0; x < t.Width; x++)
            {
                var p = new Vector2((x + 0.5f) / t.Width, (y + 0.5f) / t.Height);
                var d = signedDistance(p);
                var cover = Math.Clamp(0.5f - d / (px * soft), 0f, 1f);
                if (cover <= 0) continue;
                Blend(t, x, y, color, cover);
            }
    }

    /// <summary>
    /// Multiplies every texel's colour by its alpha: for pictures whose look is the dark soft rim that gives
    /// (clouds, sparkles, the cursor), painted with the straight blend and stored this way once finished.
    /// </summary>
    public static void Premultiply(Texture t)
    {
        for (var y = 0; y < t.Height; y++)
            for (var x = 0; x < t.Width; x++)
            {
                var c = t.GetPixel(x, y);
                if (c.A < 1) t.SetPixel(x, y, new Color(c.R * c.A, c.G * c.A, c.B * c.A, c.A));
            }
    }

    /// <summary>Signed distance from (px, py) to a rounded rectangle; negative inside.</summary>
    public static float RoundedRectDistance(float px, float py, float x, float y, float w, float h, float r)
    {
        var cx = x + w / 2; var cy = y + h / 2;
        var qx = MathF.Abs(px - cx) - (w / 2 - r);
        var qy = MathF.Abs(py - cy) - (h / 2 - r);
        var ox = MathF.Max(qx, 0); var oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    /// <summary>Fills a rounded rectangle with a vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public static void FillRoundedRect(Texture t, float x, float y, float w, float h, float r, Color top, Color bottom)
    {
        for (var py = (int)y; py <= (int)MathF.Ceiling(y + h); py++)
        {
            var k = h <= 0 ? 0 : Math.Clamp((py - y) / h, 0, 1);
            var c = Color.Lerp(top, bottom, k);
            for (var px = (int)x; px <= (int)MathF.Ceiling(x + w); px++)
            {
                var d = RoundedRectDistance(px + 0.5f, py + 0.5f, x, y, w, h, r);
                if (d < 0.5f) Blend(t, px, py, c, Math.Clamp(0.5f - d, 0, 1));
            }
        }
    }

    public static void FillCircle(Texture t, float cx, float cy, float r, Color c)
    {
        for (var py = (int)(cy - r - 1); py <= (int)(cy + r + 1); py++)
            for (var px = (int)(cx - r - 1); px <= (int)(cx + r + 1); px++)
            {
                var d = MathF.Sqrt((px + 0.5f - cx) * (px + 0.5f - cx) + (py + 0.5f - cy) * (py + 0.5f - cy)) - r;
                if (d < 0.5f) Blend(t, px, py, c, Math.Clamp(0.5f - d, 0, 1));
            }
    }

    /// <summary>A ring (circle outline) of the given thickness.</summary>
    public static void Ring(Texture t, float cx, float cy, float r, float thickness, Color c)
    {
        for (var py = (int)(cy - r - thickness); py <= (int)(cy + r + thickness); py++)
            for (var px = (int)(cx - r - thickness); px <= (int)(cx + r + thickness); px++)
            {
                var dist = MathF.Sqrt((px + 0.5f - cx) * (px + 0.5f - cx) + (py + 0.5f - cy) * (py + 0.5f - cy));
                var d = MathF.Abs(dist - r) - thickness / 2;
                if (d < 0.5f) Blend(t, px, py, c, Math.Clamp(0.5f - d, 0, 1));
            }
    }

    /// <summary>A filled convex polygon (points in pixels), edges smoothed.</summary>
    public static void FillPolygon(Texture t, Color c, params (float X, float Y)[] pts)
    {
        float minX = pts.Min(p => p.X), maxX = pts.Max(p => p.X), minY = pts.Min(p => p.Y), maxY = pts.Max(p => p.Y);
        for (var py = (int)minY - 1; py <= (int)maxY + 1; py++)
            for (var px = (int)minX - 1; px <= (int)maxX + 1; px++)
            {
                var d = PolygonDistance(px + 0.5f, py + 0.5f, pts);
                if (d < 0.5f) Blend(t, px, py, c, Math.Clamp(0.5f - d, 0, 1));
            }
    }

    /// <summary>A five-pointed star; it is not convex, so it is filled as ten triangles round its centre.</summary>
    public static void FillStar(Texture t, float cx, float cy, float outer, float inner, Color c)
    {
        const int n = 5;
        var pts = new (float X, float Y)[n * 2];
        for (var i = 0; i < n * 2; i++)
        {
            var a = -MathF.PI / 2 + i * MathF.PI / n;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = (cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        for (var i = 0; i < n * 2; i++)
            FillPolygon(t, c, (cx, cy), pts[i], pts[(i + 1) % (n * 2)]);
    }

    /// <summary>A thick line segment with round ends.</summary>
    public static void Line(Texture t, float x0, float y0, float x1, float y1, float thickness, Color c)
    {
        var r = thickness / 2;
        for (var py = (int)(MathF.Min(y0, y1) - r - 1); py <= (int)(MathF.Max(y0, y1) + r + 1); py++)
            for (var px = (int)(MathF.Min(x0, x1) - r - 1); px <= (int)(MathF.Max(x0, x1) + r + 1); px++)
            {
                var d = SegmentDistance(px + 0.5f, py + 0.5f, x0, y0, x1, y1) - r;
                if (d < 0.5f) Blend(t, px, py, c, Math.Clamp(0.5f - d, 0, 1));
            }
    }

    public static void VerticalGradient(Texture t, Color top, Color bottom)
    {
        for (var y = 0; y < t.Height; y++)
        {
            var c = Color.Lerp(top, bottom, t.Height == 1 ? 0 : (float)y / (t.Height - 1));
            for (var x = 0; x < t.Width; x++) t.SetPixel(x, y, c);
        }
    }

    /// <summary>Makes every texel fully clear or fully opaque, for pictures drawn with an overdriven tint alpha.</summary>
    public static void HardenAlpha(Texture t, float threshold = 0.5f)
    {
        for (var y = 0; y < t.Height; y++)
            for (var x = 0; x < t.Width; x++)
            {
                var c = t.GetPixel(x, y);
                t.SetPixel(x, y, c.A >= threshold ? c with { A = 1 } : Color.Clear);
            }
    }

    /// <summary>Composites the picture over a flat colour it will sit on, keeping only clear texels clear.</summary>
    public static void FlattenOver(Texture t, Color backdrop, float clearBelow = 0.02f)
    {
        for (var y = 0; y < t.Height; y++)
            for (var x = 0; x < t.Width; x++)
            {
                var c = t.GetPixel(x, y);
                t.SetPixel(x, y, c.A < clearBelow ? Color.Clear : new Color(
                    c.R * c.A + backdrop.R * (1 - c.A), c.G * c.A + backdrop.G * (1 - c.A), c.B * c.A + backdrop.B * (1 - c.A)));
            }
    }

    private static float SegmentDistance(float px, float py, float x0, float y0, float x1, float y1)
    {
        float dx = x1 - x0, dy = y1 - y0;
        var len2 = dx * dx + dy * dy;
        var k = len2 <= 0 ? 0 : Math.Clamp(((px - x0) * dx + (py - y0) * dy) / len2, 0, 1);
        float ex = px - (x0 + k * dx), ey = py - (y0 + k * dy);
        return MathF.Sqrt(ex * ex + ey * ey);
    }

    private static float PolygonDistance(float px, float py, (float X, float Y)[] pts)
    {
        var inside = false;
        var best = float.MaxValue;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var (xi, yi) = pts[i];
            var (xj, yj) = pts[j];
            best = MathF.Min(best, SegmentDistance(px, py, xi, yi, xj, yj));
            if ((yi > py) != (yj > py) && px < (xj - xi) * (py - yi) / (yj - yi) + xi) inside = !inside;
        }
        return inside ? -best : best;
    }
}
