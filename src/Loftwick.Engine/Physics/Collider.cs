using System.Numerics;

namespace Loftwick.Engine;

/// <summary>
/// A shape that collides, is hit by rays and receives taps. The physics world simulates the wall's plane (x, y);
/// z is kept as the collider's depth range: colliders whose ranges do not overlap never touch, and a ray
/// meets a collider only if the ray's z lies in its range.
/// </summary>
public abstract class Collider : Component, IEngineHooked
{
    public Vector3 Center { get; set; }

    /// <summary>A sensor reports contacts but does not push (the rocket passes through blocks).</summary>
    public bool IsSensor { get; set; }

    public float Friction { get; set; } = 0.5f;
    public float Restitution { get; set; }

    /// <summary>The rigid body this collider moves with: on its own object or the nearest ancestor.</summary>
    public RigidBody? AttachedBody
    {
        get
        {
            for (var o = Object; o != null; o = o.Parent)
                if (o.GetComponent<RigidBody>() is { } b) return b;
            return null;
        }
    }

    public SceneObject HitObject => AttachedBody?.Object ?? Object;

    /// <summary>World-space z range the collider occupies.</summary>
    public abstract (float Min, float Max) DepthRange { get; }

    /// <summary>3D ray test against the collider's true shape (used for taps and pointer hover).</summary>
    public abstract bool IntersectRay(Ray ray, out float distance);

    void IEngineHooked.Attached() => World.Physics.Add(this);
    void IEngineHooked.Detached() => World.Physics.Remove(this);
}
