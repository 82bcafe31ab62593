namespace Loftwick.Engine.Drawing;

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
