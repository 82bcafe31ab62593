using System.Numerics;
using Loftwick.Engine.Cameras;

namespace Loftwick.Desktop.Rendering;

/// <summary>
/// Whether a quad (the unit square in its object's XY plane, seen from its -Z side) lies over every pixel of a
/// camera's view, facing it and inside its depth range, so whatever is drawn before it under it is never seen.
/// </summary>
public static class ViewCover
{
    private static readonly Vector3[] Corners = [new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0), new(-0.5f, -0.5f, 0)];

    /// <summary>
    /// How far past a view's edges a quad must reach to cover every sample of its pixels: a view on whole pixels is
    /// drawn in them exactly, and no sample lies on a pixel's border (they sit an eighth of a pixel in or more),
    /// so a quad ending a tenth of a pixel short of the edge still covers them; a view on fractions of a pixel is
    /// drawn in the whole pixels around it, so the quad must reach one pixel beyond. In screen pixels, of which
    /// the framebuffer has <paramref name="scale"/> a side.
    /// </summary>
    public static float MarginFor(Rect rect, float scale)
    {
        static bool Whole(float v) => MathF.Abs(v - MathF.Round(v)) < 1e-3f;
        return Whole(rect.X * scale) && Whole(rect.Y * scale) && Whole(rect.Width * scale) && Whole(rect.Height * scale) ? -0.1f / scale : 1f;
    }

    /// <summary>The quad of <paramref name="localToWorld"/> over <paramref name="rect"/> of <paramref name="cam"/>, reaching <paramref name="margin"/> pixels beyond it so no sample on its edge is left out.</summary>
    public static bool Covers(Camera cam, Matrix4x4 localToWorld, Rect rect, float margin = 1f)
    {
        if (!Matrix4x4.Invert(localToWorld, out var toLocal)) return false;
        // the camera must see the face that is drawn; a mirrored quad is left alone, as its drawn face turns round
        if (localToWorld.GetDeterminant() <= 0) return false;
        var seenFromFront = cam.Orthographic
            ? Vector3.TransformNormal(cam.Transform.Forward, toLocal).Z > 0
            : Vector3.Transform(cam.Transform.Position, toLocal).Z < 0;
        if (!seenFromFront) return false;

        Span<Vector2> q = stackalloc Vector2[4];
        for (var i = 0; i < 4; i++)
        {
            var p = cam.WorldToScreenPoint(Vector3.Transform(Corners[i], localToWorld));
            if (p.Z < cam.NearClip || p.Z > cam.FarClip) return false;
            q[i] = new Vector2(p.X, p.Y);
        }
        return Inside(q, new Vector2(rect.X - margin, rect.Y - margin))
            && Inside(q, new Vector2(rect.XMax + margin, rect.Y - margin))
            && Inside(q, new Vector2(rect.XMax + margin, rect.YMax + margin))
            && Inside(q, new Vector2(rect.X - margin, rect.YMax + margin));
    }

    /// <summary>Inside the convex quadrilateral, on the same side of each of its edges, whichever way it goes round.</summary>
    private static bool Inside(ReadOnlySpan<Vector2> q, Vector2 p)
    {
        var sign = 0;
        for (var i = 0; i < q.Length; i++)
        {
            var a = q[i];
            var e = q[(i + 1) % q.Length] - a;
            var c = e.X * (p.Y - a.Y) - e.Y * (p.X - a.X);
            var s = c > 0 ? 1 : c < 0 ? -1 : 0;
            if (s == 0 || (sign != 0 && s != sign)) return false;
            sign = s;
        }
        return true;
    }
}
