/*
 * Answers ray, containment and normal queries for a sphere, each working out the centre and
 * WorldRadius afresh from the transform, so nothing here can go stale.
 */
using System.Numerics;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;

namespace Loftwick.Engine.Physics;

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius { get => _radius; set { _radius = value; Changed(); } }

    public float WorldRadius
    {
        get
        {
            // The largest axis scale wins, so uneven scaling still gives a sphere: radius 0.5 at
            // scale (1, 2, -3) gives 1.5.
            var s = Transform.LossyScale;
            return Radius * Math.Max(MathF.Abs(s.X), Math.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    public override (float Min, float Max) DepthRange
    {
        get
        {
            var c = Transform.TransformPoint(Center).Z;
            return (c - WorldRadius, c + WorldRadius);
        }
    }

    public override bool IntersectRay(Ray ray, out float distance)
    {
        var center = Transform.TransformPoint(Center);
        var r = WorldRadius;
        var m = ray.Origin - center;
        // Solves t² + 2bt + c = 0, which needs a unit direction: from 5 away, radius 1, b = -5, c
        // = 24, disc = 1, distance 4.
        var b = Vector3.Dot(m, ray.Direction);
        var c = Vector3.Dot(m, m) - r * r;
        distance = 0;
        if (c > 0 && b > 0) return false;
        var disc = b * b - c;
        if (disc < 0) return false;
        // An origin inside the sphere has a negative near root, clamped to 0.
        distance = Math.Max(0, -b - MathF.Sqrt(disc));
        return true;
    }

    internal override bool ContainsPoint(Vector3 point) =>
        Vector3.DistanceSquared(point, Transform.TransformPoint(Center)) <= WorldRadius * WorldRadius;

    internal override Vector3 NormalAt(Vector3 point)
    {
        var d = point - Transform.TransformPoint(Center);
        // Normalizing a zero vector would give NaN.
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitY;
    }
}
