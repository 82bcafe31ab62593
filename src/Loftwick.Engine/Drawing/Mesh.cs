/*
 * Names a shape to draw as an immutable value, with shared instances for the usual ones. Record
 * equality compares both Shape and Bevel, so a Cube with bevel 0.2 differs from Mesh.Cube even
 * though the shape matches.
 */
namespace Loftwick.Engine.Drawing;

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
