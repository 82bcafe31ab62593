using System.Numerics;

namespace Loftwick.Engine;

/// <summary>
/// The physics of the wall's plane, on a 2D library: bodies in x and y, depth kept per collider.
/// (Placeholder: the simulation is filled in by the physics layer.)
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly World _world;
    private readonly List<Collider> _colliders = new();

    internal PhysicsWorld(World world) => _world = world;

    public PhysicsSettings Settings { get; } = new();

    public IReadOnlyList<Collider> Colliders => _colliders;

    internal void Add(Collider c) { if (!_colliders.Contains(c)) _colliders.Add(c); }
    internal void Remove(Collider c) => _colliders.Remove(c);
    internal void Add(RigidBody b) { }
    internal void Remove(RigidBody b) { }

    internal void Step(float dt) { }

    internal Vector3 GetVelocity(RigidBody b) => Vector3.Zero;
    internal void SetVelocity(RigidBody b, Vector3 v) { }
    internal bool IsAwake(RigidBody b) => false;
    internal void SetAwake(RigidBody b, bool awake) { }
    internal void AddImpulse(RigidBody b, Vector3 impulse) { }

    /// <summary>Every hit along the ray in the library's order; never a collider holding the origin, never an inactive one.</summary>
    public IReadOnlyList<RayHit> RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllButIgnoreRaycast) => Array.Empty<RayHit>();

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
