using System.Numerics;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;

namespace Loftwick.Engine.Physics;

/// <summary>
/// A shape that collides, is hit by rays and receives taps. The physics world simulates the wall's plane (x, y);
/// z is kept as the collider's depth range: colliders whose ranges do not overlap never touch, and a ray
/// meets a collider only if the ray's z lies in its range.
/// </summary>
public abstract class Collider : Component, IEngineHooked
{
    private Vector3 _center;
    private bool _isSensor;
    private float _friction = 0.5f;
    private float _restitution;

    public Vector3 Center { get => _center; set { _center = value; Changed(); } }

    /// <summary>A sensor reports contacts but does not push (the rocket passes through blocks).</summary>
    public bool IsSensor { get => _isSensor; set { _isSensor = value; Changed(); } }

    public float Friction { get => _friction; set { _friction = value; Changed(); } }
    public float Restitution { get => _restitution; set { _restitution = value; Changed(); } }

    /// <summary>The physics world's record of this collider while it is live.</summary>
    internal PhysicsShape? Shape { get; set; }

    /// <summary>Bumped when a property that shapes the collision fixture changes.</summary>
    internal int ShapeVersion { get; private set; }

    protected void Changed()
    {
        ShapeVersion++;
        if (Shape != null) World.Physics.NoteChange();
    }

    /// <summary>The rigid body this collider moves with: on its own object or the nearest ancestor.</summary>
    public RigidBody? AttachedBody
    {
        get
        {
            RigidBody? first = null;
            for (var o = Object; o != null; o = o.Parent)
            {
                var comps = o.Components;
                for (var i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is not RigidBody b || b.IsDestroyed) continue;
                    if (b.Body != null) return b;
                    first ??= b;
                }
            }
            return first;
        }
    }

    public SceneObject HitObject => AttachedBody?.Object ?? Object;

    /// <summary>World-space z range the collider occupies.</summary>
    public abstract (float Min, float Max) DepthRange { get; }

    /// <summary>3D ray test against the collider's true shape (used for taps and pointer hover).</summary>
    public abstract bool IntersectRay(Ray ray, out float distance);

    /// <summary>A cheap test that never says no to a ray <see cref="IntersectRay"/> would meet.</summary>
    internal virtual bool MayIntersectRay(Ray ray) => true;

    /// <summary>
    /// Extra reach round the sides (x and y, world units) for pointer picks only: pieces drawn with a thin gap
    /// between them take a tap in the gap, each its own half. Physics and ray casts keep the true shape.
    /// </summary>
    public float PickMargin { get; set; }

    /// <summary>The pointer pick's test: <see cref="IntersectRay"/> with <see cref="PickMargin"/> round the sides.</summary>
    internal virtual bool IntersectPick(Ray ray, out float distance) => IntersectRay(ray, out distance);

    /// <summary>Whether a world point lies inside the collider's drawn 3D shape.</summary>
    internal virtual bool ContainsPoint(Vector3 point) => false;

    /// <summary>The outward surface normal nearest a world point on the shape.</summary>
    internal virtual Vector3 NormalAt(Vector3 point) => Vector3.Zero;

    void IEngineHooked.Attached() => World.Physics.Add(this);
    void IEngineHooked.Detached() => World.Physics.Remove(this);
}
