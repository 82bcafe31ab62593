using System.Numerics;

namespace Loftwick.Engine;

public enum BodyKind { Dynamic, Kinematic }

/// <summary>Makes its object move under physics (dynamic) or be moved by code and push others (kinematic).</summary>
public sealed class RigidBody : Component, IEngineHooked
{
    public BodyKind Kind { get; set; } = BodyKind.Dynamic;
    public bool IsKinematic { get => Kind == BodyKind.Kinematic; set => Kind = value ? BodyKind.Kinematic : BodyKind.Dynamic; }
    public float Mass { get; set; } = 1f;
    public bool FixedRotation { get; set; }
    public bool UseGravity { get; set; } = true;
    public float LinearDamping { get; set; }
    public float AngularDamping { get; set; } = 0.05f;

    /// <summary>Kinematic bodies moved by setting their transform must keep this off, or they stop reporting contacts.</summary>
    public bool SleepingAllowed { get; set; } = true;

    /// <summary>Continuous collision for fast bodies.</summary>
    public bool IsBullet { get; set; }

    public Vector3 Velocity
    {
        get => World.Physics.GetVelocity(this);
        set => World.Physics.SetVelocity(this, value);
    }

    /// <summary>False while the body sleeps.</summary>
    public bool IsAwake => World.Physics.IsAwake(this);

    public void WakeUp() => World.Physics.SetAwake(this, true);
    public void Sleep() => World.Physics.SetAwake(this, false);
    public void AddImpulse(Vector3 impulse) => World.Physics.AddImpulse(this, impulse);

    void IEngineHooked.Attached() => World.Physics.Add(this);
    void IEngineHooked.Detached() => World.Physics.Remove(this);
}
