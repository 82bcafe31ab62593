using nkast.Aether.Physics2D.Dynamics;

namespace Loftwick.Engine.Physics;

/// <summary>One live collider's fixture, the body it sits on and the shape values it was built from.</summary>
internal sealed class PhysicsShape
{
    public PhysicsShape(Collider collider, int id)
    {
        Collider = collider;
        Id = id;
    }

    public Collider Collider { get; }

    /// <summary>Creation order, for stable pair keys.</summary>
    public int Id { get; }

    public Fixture? Fixture;
    public PhysicsBody? Owner;

    /// <summary>World z range; pairs whose ranges do not overlap are filtered before contact.</summary>
    public float DepthMin, DepthMax;

    public int ChainVersion = int.MinValue;
    public int ShapeVersion = int.MinValue;

    // The values the fixture was built from, in the owner's frame.
    public bool IsCircle;
    public float HalfX, HalfY, Radius, OffsetX, OffsetY, Angle;
    public bool IsSensor;
    public float Friction, Restitution;

    public float Area => IsCircle ? MathF.PI * Radius * Radius : 4 * HalfX * HalfY;

    public bool DepthOverlaps(PhysicsShape other) => DepthMin <= other.DepthMax && other.DepthMin <= DepthMax;
}
