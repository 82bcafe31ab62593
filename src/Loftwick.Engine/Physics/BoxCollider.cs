/*
 * Tests a box, placed by its transform, against rays and points. Slabs, ContainsPoint and NormalAt
 * undo the box's rotation first, so each axis can be checked alone, while MayIntersectRay only
 * compares with a surrounding sphere. Scale goes into WorldSize and not into that local frame, so
 * lengths there stay in world units.
 */
using System.Numerics;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;

namespace Loftwick.Engine.Physics;

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size { get => _size; set { _size = value; Changed(); } }

    /// <summary>
    /// Drops the scale's sign, so mirroring cannot make a size negative; Size keeps its own sign,
    /// hence the second Abs in ContainsPoint and NormalAt.
    /// </summary>
    public Vector3 WorldSize => Size * Abs(Transform.LossyScale);

    public override (float Min, float Max) DepthRange
    {
        get
        {
            var c = Transform.TransformPoint(Center).Z;
            var half = WorldSize.Z / 2;
            return (c - half, c + half);
        }
    }

    public override bool IntersectRay(Ray ray, out float distance) => Slabs(ray, WorldSize / 2, out distance);

    internal override bool IntersectPick(Ray ray, out float distance) =>
        Slabs(ray, WorldSize / 2 + new Vector3(PickMargin, PickMargin, 0), out distance);

    private bool Slabs(Ray ray, Vector3 half, out float distance)
    {
        // Slab test in the box's own frame.
        var rot = Transform.Rotation;
        var inv = Quaternion.Inverse(rot);
        var center = Transform.TransformPoint(Center);
        var o = Vector3.Transform(ray.Origin - center, inv);
        var d = Vector3.Transform(ray.Direction, inv);
        // Starting at 0 rejects a box behind the origin and gives distance 0 from inside one.
        float tMin = 0, tMax = float.MaxValue;
        for (var axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float ha = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
            // A ray parallel to this pair of faces never crosses them: it misses if it starts
            // outside, else the axis sets no limit.
            if (MathF.Abs(da) < 1e-8f)
            {
                if (oa < -ha || oa > ha) { distance = 0; return false; }
                continue;
            }
            // With half size 1, origin -5 and direction 2, the ray enters at 2 and leaves at 3, in
            // multiples of the direction's length.
            var t1 = (-ha - oa) / da;
            var t2 = (ha - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = Math.Max(tMin, t1);
            tMax = Math.Min(tMax, t2);
            if (tMin > tMax) { distance = 0; return false; }
        }
        distance = tMin;
        return true;
    }

    /// <summary>The ray's line against the sphere round the box, with room for rounding: no turning maths.</summary>
    internal override bool MayIntersectRay(Ray ray)
    {
        var toCenter = Transform.TransformPoint(Center) - ray.Origin;
        var half = WorldSize / 2 + new Vector3(PickMargin, PickMargin, 0);
        var dd = ray.Direction.LengthSquared();
        if (!(dd > 0)) return true;
        var along = Vector3.Dot(toCenter, ray.Direction);
        var oc = toCenter.LengthSquared();
        // Squared distance from centre to line, by Pythagoras. The negated test below lets NaN
        // through to the exact test.
        var miss = oc - along * along / dd;
        return !(miss > half.LengthSquared() * 1.001f + 1e-5f * oc + 1e-6f);
    }

    internal override bool ContainsPoint(Vector3 point)
    {
        var local = ToLocal(point);
        var half = Abs(WorldSize) / 2;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }

    internal override Vector3 NormalAt(Vector3 point)
    {
        // The face whose plane the point is nearest, relative to the box's half size.
        var local = ToLocal(point);
        // The floor avoids dividing by zero on a flat box.
        var half = Vector3.Max(Abs(WorldSize) / 2, new Vector3(1e-6f));
        var r = new Vector3(MathF.Abs(local.X) / half.X, MathF.Abs(local.Y) / half.Y, MathF.Abs(local.Z) / half.Z);
        // Half sizes (2, 0.5, 0.5) and point (1.8, 0.48, 0) give 0.9, 0.96 and 0, so Y wins; ties
        // go to X, then Y.
        var n = r.X >= r.Y && r.X >= r.Z ? new Vector3(MathF.Sign(local.X), 0, 0)
            : r.Y >= r.Z ? new Vector3(0, MathF.Sign(local.Y), 0)
            : new Vector3(0, 0, MathF.Sign(local.Z));
        return Vector3.Transform(n, Transform.Rotation);
    }

    private Vector3 ToLocal(Vector3 point) =>
        Vector3.Transform(point - Transform.TransformPoint(Center), Quaternion.Inverse(Transform.Rotation));

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
