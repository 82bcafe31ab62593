using System.Numerics;

namespace Loftwick.Engine;

public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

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

    public override bool IntersectRay(Ray ray, out float distance)
    {
        // Slab test in the box's own frame.
        var rot = Transform.Rotation;
        var inv = Quaternion.Inverse(rot);
        var center = Transform.TransformPoint(Center);
        var o = Vector3.Transform(ray.Origin - center, inv);
        var d = Vector3.Transform(ray.Direction, inv);
        var half = WorldSize / 2;
        float tMin = 0, tMax = float.MaxValue;
        for (var axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float ha = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
            if (MathF.Abs(da) < 1e-8f)
            {
                if (oa < -ha || oa > ha) { distance = 0; return false; }
                continue;
            }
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

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
