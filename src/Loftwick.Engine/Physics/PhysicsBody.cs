using System.Numerics;
using Loftwick.Engine.Core;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Loftwick.Engine.Physics;

/// <summary>
/// One simulated body and what we last knew of the transform it follows: a rigid body's, or a static
/// collider's own (colliders on objects without a rigid body get a static body each).
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(RigidBody? rigid, SceneObject follows, Body sim)
    {
        Rigid = rigid;
        Object = follows;
        Sim = sim;
        sim.Tag = this;
    }

    public RigidBody? Rigid { get; }
    public SceneObject Object { get; }
    public Body Sim { get; }
    public List<PhysicsShape> Shapes { get; } = new();

    /// <summary>Hash of the transform versions from the object to the root when the body was last placed.</summary>
    public int ChainVersion = int.MinValue;

    /// <summary>World z, kept while simulated: the wall is a plane.</summary>
    public float Z;

    /// <summary>The 3D rotation at the last placement and its angle about z; the simulation only turns about z.</summary>
    public Quaternion BaseRotation = Quaternion.Identity;
    public float BaseAngle;

    /// <summary>The pose last written to (or read from) the transform.</summary>
    public float LastX, LastY, LastAngle;

    /// <summary>Awake after the last step; a body that just fell asleep still writes its final pose.</summary>
    public bool WasAwake = true;

    public bool IsStatic => Rigid == null;

    public Vector3 Velocity
    {
        get
        {
            var v = Sim.LinearVelocity;
            return new Vector3(v.X, v.Y, 0);
        }
    }

    public void SetVelocity(Vector3 v)
    {
        Sim.LinearVelocity = new AVec(v.X, v.Y);
        if (v.X != 0 || v.Y != 0) Sim.Awake = true;
    }

    public void AddImpulse(Vector3 impulse)
    {
        var i = new AVec(impulse.X, impulse.Y);
        Sim.ApplyLinearImpulse(ref i);
        Sim.Awake = true;
    }

    /// <summary>Copies the rigid body's settings onto the simulated body.</summary>
    public void ApplySettings()
    {
        if (Rigid is not { } rb) return;
        var kinematic = rb.Kind == BodyKind.Kinematic;
        var type = kinematic ? BodyType.Kinematic : BodyType.Dynamic;
        if (Sim.BodyType != type) Sim.BodyType = type;
        Sim.FixedRotation = rb.FixedRotation;
        Sim.IgnoreGravity = !rb.UseGravity;
        Sim.LinearDamping = rb.LinearDamping;
        Sim.AngularDamping = rb.AngularDamping;
        // A kinematic body that sleeps stops meeting anything, even while code moves it.
        Sim.SleepingAllowed = rb.SleepingAllowed && !kinematic;
        if (kinematic) Sim.Awake = true;
        Sim.IsBullet = rb.IsBullet;
        UpdateMass();
    }

    /// <summary>Spreads the rigid body's mass over its fixtures by area.</summary>
    public void UpdateMass()
    {
        if (Rigid is not { } rb || Shapes.Count == 0) return;
        float area = 0;
        foreach (var s in Shapes) area += s.Area;
        var density = area > 0 ? Math.Max(rb.Mass, 1e-4f) / area : 1f;
        foreach (var s in Shapes)
            if (s.Fixture != null) s.Fixture.Shape.Density = density;
        Sim.ResetMassData();
    }

    /// <summary>Bodies resting on this one must not stay asleep in mid-air when it moves or goes.</summary>
    public void WakeTouching()
    {
        for (var e = Sim.ContactList; e != null; e = e.Next)
            if (e.Other != null) e.Other.Awake = true;
    }
}
