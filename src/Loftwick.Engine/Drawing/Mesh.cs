namespace Loftwick.Engine;

public enum PrimitiveShape
{
    Cube,
    /// <summary>A cube with rounded (bevelled) edges; <see cref="Mesh.Bevel"/> is the edge radius as a share of the size.</summary>
    BevelledCube,
    Sphere,
    Cylinder,
    Cone,
    Capsule,
    /// <summary>A flat square facing the camera (-Z), 1 x 1, for pictures in the world.</summary>
    Quad,
    Torus,
}

/// <summary>What shape to draw: primitives only; hosts build and cache the real geometry.</summary>
public sealed record Mesh(PrimitiveShape Shape, float Bevel = 0.12f)
{
    public static readonly Mesh Cube = new(PrimitiveShape.Cube);
    public static readonly Mesh BevelledCube = new(PrimitiveShape.BevelledCube);
    public static readonly Mesh Sphere = new(PrimitiveShape.Sphere);
    public static readonly Mesh Cylinder = new(PrimitiveShape.Cylinder);
    public static readonly Mesh Cone = new(PrimitiveShape.Cone);
    public static readonly Mesh Capsule = new(PrimitiveShape.Capsule);
    public static readonly Mesh Quad = new(PrimitiveShape.Quad);
    public static readonly Mesh Torus = new(PrimitiveShape.Torus);
}
