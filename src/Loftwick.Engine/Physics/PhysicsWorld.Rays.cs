using System.Numerics;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Loftwick.Engine.Physics;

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

    /// <summary>Like <see cref="RaycastAll(Vector3, Vector3, float, int)"/> into a list the caller keeps (cleared first), for casts made many times a frame.</summary>
    public void RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RayHit> into)
    {
        into.Clear();
        var hits = RaycastAllShared(origin, direction, maxDistance, layerMask);
        for (var i = 0; i < hits.Count; i++) into.Add(hits[i]);
        _rayHits.Clear();
    }

    private List<RayHit> RaycastAllShared(Vector3 origin, Vector3 direction, float maxDistance, int layerMask)
    {
        _rayHits.Clear();
        var len = direction.Length();
        if (!(len > 1e-8f) || !(maxDistance > 0) || !float.IsFinite(len) || !IsFinite(origin)) return _rayHits;
        var dir = direction / len;
        Sync();
        var distance = Math.Min(maxDistance, LongestRay);
        if (MathF.Abs(dir.Z) > 1e-4f) Cast3D(origin, dir, distance, layerMask);
        else Cast2D(origin, dir, distance, layerMask);
        return _rayHits;
    }

    private void Cast2D(Vector3 origin, Vector3 dir, float distance, int layerMask)
    {
        var p1 = new AVec(origin.X, origin.Y);
        var p2 = new AVec(origin.X + dir.X * distance, origin.Y + dir.Y * distance);
        if (p1 == p2) return;
        _rayOrigin = origin;
        _rayLength = distance;
        _rayMask = layerMask;
        if (distance <= NearRayReach && NearGridReady()) CastNear(p1, p2);
        else _sim.RayCast(_rayCallback, p1, p2);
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

    /// <summary>Rays in the wall's plane up to this long may be answered from the grid of the tree's leaves.</summary>
    internal const float NearRayReach = 4f;

    private readonly List<(FixtureProxy Proxy, AABB Box)> _near = new();
    private BroadPhaseQueryCallback? _nearCallback;
    private readonly NearGrid _grid = new();

    /// <summary>Off in tests that compare the grid's answers with the library's own walk.</summary>
    internal bool UseNearGrid { get; set; } = true;

    /// <summary>
    /// A hint that many short ray casts follow with nothing moving in between (a search over the whole board): the
    /// casts are then answered from a grid of the library's tree, binned once here, with the same hits in the same
    /// order as its own walk. Any change to the simulation retires the grid; the casts after it walk the tree again.
    /// </summary>
    public void PrepareShortCasts()
    {
        Sync();
        if (!UseNearGrid || _grid.Stamp == _treeStamp) return;
        // Every leaf, in the order the tree's walk meets them.
        _near.Clear();
        var all = new AABB(new AVec(-LongestRay * 100, -LongestRay * 100), new AVec(LongestRay * 100, LongestRay * 100));
        _nearCallback ??= id =>
        {
            var broad = _sim.ContactManager.BroadPhase;
            broad.GetFatAABB(id, out var fat);
            _near.Add((broad.GetProxy(id), fat));
            return true;
        };
        _sim.ContactManager.BroadPhase.Query(_nearCallback, ref all);
        _grid.Build(_near, _treeStamp);
        _near.Clear();
    }

    private bool NearGridReady() => UseNearGrid && _grid.Stamp == _treeStamp;

    /// <summary>
    /// The library's ray walk over the grid's candidates for the segment's box: the same shape test with the same
    /// input, hits to the same callback. A fixture the segment meets lies well inside its proxy's fattened box, so
    /// the tree's walk reaches it too; and a pruned walk of one tree meets its leaves in the same relative order, so
    /// candidates sorted into walk order give the library's order of hits.
    /// </summary>
    private void CastNear(AVec p1, AVec p2)
    {
        var input = new RayCastInput { Point1 = p1, Point2 = p2, MaxFraction = 1f };
        var t = p1 + input.MaxFraction * (p2 - p1);
        var segment = new AABB(new AVec(Math.Min(p1.X, t.X), Math.Min(p1.Y, t.Y)), new AVec(Math.Max(p1.X, t.X), Math.Max(p1.Y, t.Y)));
        _near.Clear();
        _grid.Query(segment, _near);
        for (var i = 0; i < _near.Count; i++)
        {
            var proxy = _near[i].Proxy;
            if (!proxy.Fixture.RayCast(out var output, ref input, proxy.ChildIndex)) continue;
            var fraction = output.Fraction;
            var point = (1.0f - fraction) * input.Point1 + fraction * input.Point2;
            OnRayHit(proxy.Fixture, point, output.Normal, fraction);
        }
        _near.Clear();
    }

    private static bool Accepts(Collider c, int layerMask)
    {
        var layer = c.Object.Layer;
        return c.IsActiveAndEnabled && layer != Layers.IgnoreRaycast && layer is >= 0 and < 32 && (layerMask & (1 << layer)) != 0;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private Ray _pickRay;
    private Collider? _picked;
    private float _pickedDistance;
    private (int Changes, int Poses, int Set) _pickKey = (-1, -1, -1);

    /// <summary>
    /// The nearest collider a 3D ray meets (taps and hover), skipping the ignore-ray layer. The pointer asks every
    /// frame; while the ray, the colliders and every pose stay as they were, the last answer is given again.
    /// </summary>
    private const float TieDistance = 1e-4f;

    /// <summary>How far a collider's middle lies from the ray's line.</summary>
    private static float Off(Collider c, Ray ray)
    {
        var to = c.Transform.TransformPoint(c.Center) - ray.Origin;
        var along = Vector3.Dot(to, ray.Direction) / MathF.Max(ray.Direction.LengthSquared(), 1e-12f);
        return (to - along * ray.Direction).LengthSquared();
    }

    public Collider? Pick(Ray ray, out float distance)
    {
        var key = (_changes, _poseWrites, _colliderSet);
        if (key == _pickKey && ray == _pickRay)
        {
            distance = _pickedDistance;
            return _picked;
        }
        Collider? best = null;
        distance = float.MaxValue;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Object.Layer == Layers.IgnoreRaycast || !c.IsActiveAndEnabled || !c.MayIntersectRay(ray)) continue;
            if (!c.IntersectPick(ray, out var d)) continue;
            // two margins meeting in a gap tie: the collider whose middle is nearer the ray takes it
            if (d < distance - TieDistance || (d < distance + TieDistance && best != null && Off(c, ray) < Off(best, ray)))
            {
                distance = Math.Min(d, distance);
                best = c;
            }
        }
        _pickKey = key;
        _pickRay = ray;
        _picked = best;
        _pickedDistance = distance;
        return best;
    }
}
