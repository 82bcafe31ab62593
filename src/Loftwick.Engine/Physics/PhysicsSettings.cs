using System.Numerics;

namespace Loftwick.Engine.Physics;

/// <summary>Settings measured to keep an 8 x 10 wall standing, asleep, and re-settling into gaps.</summary>
public sealed class PhysicsSettings
{
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);
    public float StepSeconds { get; set; } = 1f / 60f;
    public int VelocityIterations { get; set; } = 10;
    public int PositionIterations { get; set; } = 8;
    public int ToiVelocityIterations { get; set; } = 8;
    public int ToiPositionIterations { get; set; } = 20;

    /// <summary>Collision boxes are this share of the drawn size: the library keeps a skin round every polygon.</summary>
    public float BoxShrink { get; set; } = 0.985f;

    /// <summary>At most this many fixed steps a frame, so a long stall cannot spiral.</summary>
    public int MaxStepsPerFrame { get; set; } = 4;
}
