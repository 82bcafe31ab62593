using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Loftwick.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Rays with no length limit are cut here; the wall is a few dozen units across.</summary>
    private const float LongestRay = 10_000f;

    private readonly RayCastReportFixtureDelegate _rayCallback;
    private readonly List<RayHit> _rayHits = new();
    private Vector3 _rayOrigin;
    private float _rayLength;
    private int _rayMask;

    public IReadOnlyList<RayHit> RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllButIgnoreRaycast) =>
        RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask);

    /// <summary>
    /// Every hit along the ray in the library's order; never a collider holding the origin, never an inactive
    /// one, never one on <see cref="Layers.IgnoreRaycast"/> or outside the mask. A ray in the wall's plane
    /// meets only colliders whose depth range holds its z. A ray that leaves the plane (a z component) is
    /// tested against the colliders' 3D shapes instead and its hits come nearest first.
    /// The result is a fresh list: callers may cast again while walking it.
    /// </summary>
    public IReadOnlyList<RayHit> RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllButIgnoreRaycast)
    {
        var len = direction.Length();
        if (!(len > 1e-8f) || !(maxDistance > 0) || !float.IsFinite(len) || !IsFinite(origin)) return Array.Empty<RayHit>();
        var dir = direction / len;
        Sync();
        var distance = Math.Min(maxDistance, LongestRay);
        _rayHits.Clear();
        if (MathF.Abs(dir.Z) > 1e-4f) Cast3D(origin, dir, distance, layerMask);
        else Cast2D(origin, dir, distance, layerMask);
        if (_rayHits.Count == 0) return Array.Empty<RayHit>();
        var result = _rayHits.ToArray();
        _rayHits.Clear();
        return result;
    }

    private void Cast2D(Vector3 origin, Vector3 dir, float distance, int layerMask)
    {
        var p1 = new AVec(origin.X, origin.Y);
        var p2 = new AVec(origin.X + dir.X * distance, origin.Y + dir.Y * distance);
        if (p1 == p2) return;
        _rayOrigin = origin;
        _rayLength = distance;
        _rayMask = layerMask;
        _sim.RayCast(_rayCallback, p1, p2);
    }

    /// <summary>Returning 1 keeps the ray whole so every fixture along it is reported; -1 skips one.</summary>
    private float OnRayHit(Fixture fixture, AVec point, AVec normal, float fraction)
    {
        if (fixture.Tag is not PhysicsShape s) return -1;
        var z = _rayOrigin.Z;
        if (z < s.DepthMin || z > s.DepthMax || !Accepts(s.Collider, _rayMask) || s.Collider.ContainsPoint(_rayOrigin)) return -1;
        _rayHits.Add(new RayHit(s.Collider, new Vector3(point.X, point.Y, z), new Vector3(normal.X, normal.Y, 0), fraction * _rayLength));
        return 1;
    }

    private void Cast3D(Vector3 origin, Vector3 dir, float distance, int layerMask)
    {
        var ray = new Ray(origin, dir);
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Accepts(c, layerMask) || c.ContainsPoint(origin)) continue;
            if (!c.IntersectRay(ray, out var d) || d > distance) continue;
            var point = ray.GetPoint(d);
            _rayHits.Add(new RayHit(c, point, c.NormalAt(point), d));
        }
        // Insertion sort: stable, so equal distances keep collider order.
        for (var i = 1; i < _rayHits.Count; i++)
        {
            var h = _rayHits[i];
            var j = i - 1;
            while (j >= 0 && _rayHits[j].Distance > h.Distance) { _rayHits[j + 1] = _rayHits[j]; j--; }
            _rayHits[j + 1] = h;
        }
    }

    private static bool Accepts(Collider c, int layerMask)
    {
        var layer = c.Object.Layer;
        return c.IsActiveAndEnabled && layer != Layers.IgnoreRaycast && layer is >= 0 and < 32 && (layerMask & (1 << layer)) != 0;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>The nearest collider a 3D ray meets (taps and hover), skipping the ignore-ray layer.</summary>
    public Collider? Pick(Ray ray, out float distance)
    {
        Collider? best = null;
        distance = float.MaxValue;
        foreach (var c in _colliders)
        {
            if (c.Object.Layer == Layers.IgnoreRaycast || !c.IsActiveAndEnabled) continue;
            if (c.IntersectRay(ray, out var d) && d < distance) { distance = d; best = c; }
        }
        return best;
    }
}
