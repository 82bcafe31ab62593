using System.Numerics;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;

namespace Loftwick.Engine.Cameras;

/// <summary>
/// A camera: orthographic or perspective projection, drawn into a viewport rectangle given in normalised
/// screen units (0-1, origin bottom-left). Projection is plain maths, so every host projects alike.
/// Screen points are pixels with the origin at the top-left, y down.
/// </summary>
public sealed class Camera : Component
{
    public bool Orthographic { get; set; } = true;

    /// <summary>Half the visible height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public Rect Viewport { get; set; } = new(0, 0, 1, 1);
    public Color Background { get; set; } = new(0.45f, 0.7f, 0.95f);

    /// <summary>Cameras draw in ascending depth; a higher one draws over a lower.</summary>
    public int Depth { get; set; }

    /// <summary>When false the camera keeps the colour under it (an overlay camera).</summary>
    public bool ClearsBackground { get; set; } = true;

    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int CullingMask { get; set; } = -1;

    public Rect PixelRect
    {
        get
        {
            float w = World.Screen.Width, h = World.Screen.Height;
            var v = Viewport;
            // normalised origin is bottom-left; pixels start top-left
            return new Rect(v.X * w, (1 - v.Y - v.Height) * h, v.Width * w, v.Height * h);
        }
    }

    /// <summary>Width over height of the viewport in pixels.</summary>
    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height <= 0 ? 1 : r.Width / r.Height;
        }
    }

    /// <summary>Half the width and half the height an orthographic camera shows, in world units.</summary>
    public Vector2 OrthographicHalfExtents => new(OrthographicSize * Aspect, OrthographicSize);

    /// <summary>
    /// World to view space: x right, y up, z the distance in front (the camera looks along its +Z, so +X of
    /// the world shows to the right of a camera looking at the wall from -Z). Row vectors, as System.Numerics.
    /// </summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var rot = Transform.Rotation;
            var r = Vector3.Transform(Vector3.UnitX, rot);
            var u = Vector3.Transform(Vector3.UnitY, rot);
            var f = Vector3.Transform(Vector3.UnitZ, rot);
            var p = Transform.Position;
            return new Matrix4x4(
                r.X, u.X, f.X, 0,
                r.Y, u.Y, f.Y, 0,
                r.Z, u.Z, f.Z, 0,
                -Vector3.Dot(p, r), -Vector3.Dot(p, u), -Vector3.Dot(p, f), 1);
        }
    }

    /// <summary>View space to clip space with depth -1 at the near plane and +1 at the far plane.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = NearClip, f = FarClip, a = Aspect;
            if (Orthographic)
            {
                var s = Math.Max(OrthographicSize, 1e-6f);
                return new Matrix4x4(
                    1 / (s * a), 0, 0, 0,
                    0, 1 / s, 0, 0,
                    0, 0, 2 / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            var t = MathF.Tan(FieldOfView * MathF.PI / 360f);
            return new Matrix4x4(
                1 / (t * a), 0, 0, 0,
                0, 1 / t, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2 * f * n / (f - n), 0);
        }
    }

    /// <summary>World point to screen pixels (top-left origin); Z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1), ProjectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        var r = PixelRect;
        return new Vector3(r.X + (clip.X / w + 1) / 2 * r.Width, r.Y + (1 - clip.Y / w) / 2 * r.Height, view.Z);
    }

    /// <summary>The ray from the camera through a screen pixel (top-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var r = PixelRect;
        var nx = (screen.X - r.X) / r.Width * 2 - 1;
        var ny = 1 - (screen.Y - r.Y) / r.Height * 2;
        var rot = Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var pos = Transform.Position;
        if (Orthographic)
        {
            var origin = pos + right * (nx * OrthographicSize * Aspect) + up * (ny * OrthographicSize);
            return new Ray(origin, fwd);
        }
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var dir = Vector3.Normalize(fwd + right * (nx * tan * Aspect) + up * (ny * tan));
        return new Ray(pos, dir);
    }

    /// <summary>The camera tagged "MainCamera", else the first active camera.</summary>
    public static Camera? Main(World world)
    {
        Camera? first = null;
        var objects = world.Objects;
        for (var i = 0; i < objects.Count; i++) // asked every frame: no allocation
        {
            var o = objects[i];
            if (o.IsDestroyed || o.Pending || !o.ActiveInHierarchy) continue;
            if (o.GetComponent<Camera>() is not { Enabled: true } c) continue;
            if (o.Tag == Tags.MainCamera) return c;
            first ??= c;
        }
        return first;
    }
}
