using System.Numerics;
using Loftwick.Engine.Core;

namespace Loftwick.Engine.Physics;

/// <summary>Makes its object move under physics (dynamic) or be moved by code and push others (kinematic).</summary>
public sealed class RigidBody : Component, IEngineHooked
{
    private BodyKind _kind = BodyKind.Dynamic;
    private float _mass = 1f;
    private bool _fixedRotation;
    private bool _useGravity = true;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private bool _sleepingAllowed = true;
    private bool _isBullet;

    public BodyKind Kind { get => _kind; set { _kind = value; Apply(); } }
    public bool IsKinematic { get => Kind == BodyKind.Kinematic; set => Kind = value ? BodyKind.Kinematic : BodyKind.Dynamic; }
    public float Mass { get => _mass; set { _mass = value; Apply(); } }
    public bool FixedRotation { get => _fixedRotation; set { _fixedRotation = value; Apply(); } }
    public bool UseGravity { get => _useGravity; set { _useGravity = value; Apply(); } }
    public float LinearDamping { get => _linearDamping; set { _linearDamping = value; Apply(); } }
    public float AngularDamping { get => _angularDamping; set { _angularDamping = value; Apply(); } }

    /// <summary>
    /// Kinematic bodies moved by setting their transform must keep this off, or they stop reporting contacts;
    /// the physics layer keeps it off for kinematic bodies whatever is set here.
    /// </summary>
    public bool SleepingAllowed { get => _sleepingAllowed; set { _sleepingAllowed = value; Apply(); } }

    /// <summary>Continuous collision for fast bodies.</summary>
    public bool IsBullet { get => _isBullet; set { _isBullet = value; Apply(); } }

    /// <summary>The physics world's record of this body while it is live.</summary>
    internal PhysicsBody? Body { get; set; }

    /// <summary>Linear velocity in the wall's plane (z is always 0). Zero while the body is not live.</summary>
    public Vector3 Velocity
    {
        get => Body?.Velocity ?? Vector3.Zero;
        set => Body?.SetVelocity(value);
    }

    /// <summary>False while the body sleeps (and while it is not live).</summary>
    public bool IsAwake => Body?.Sim.Awake ?? false;

    public void Sleep() { if (Body != null) Body.Sim.Awake = false; }
    public void AddImpulse(Vector3 impulse) => Body?.AddImpulse(impulse);

    private void Apply() => Body?.ApplySettings();

    void IEngineHooked.Attached() => World.Physics.Add(this);
    void IEngineHooked.Detached() => World.Physics.Remove(this);
}
