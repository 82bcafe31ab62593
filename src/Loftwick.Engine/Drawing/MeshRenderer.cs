using Loftwick.Engine.Core;

namespace Loftwick.Engine.Drawing;

/// <summary>Draws a primitive with a material at the object's transform (scale gives its size).</summary>
public sealed class MeshRenderer : Component, IPooledLook
{
    public Mesh Mesh { get; set; } = Mesh.Cube;
    public Material Material { get; set; } = new(Color.White);

    /// <summary>Drawn after opaque pieces, back to front, when the colour has alpha below 1.</summary>
    public bool Transparent => Material.Color.A < 0.999f;

    object IPooledLook.CaptureLook() => (Material, Material.Color);

    void IPooledLook.RestoreLook(object look)
    {
        var (material, colour) = ((Material, Color))look;
        Material = material;
        material.Color = colour;
    }
}
