using System.Numerics;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;

namespace Loftwick.Game.Art;

/// <summary>Pieces of the models made in code: a mesh with a material that rays pass through, placed and sized.</summary>
public static class ModelParts
{
    public static SceneObject Part(World w, SceneObject parent, string name, Mesh mesh, Material material, Vector3 localPos, Vector3 scale)
    {
        var o = Visual(w, name, parent, mesh, material);
        o.Transform.LocalPosition = localPos;
        o.Transform.LocalScale = scale;
        return o;
    }

    public static SceneObject Visual(World w, string name, SceneObject? parent, Mesh mesh, Material material)
    {
        var o = w.CreateObject(name, parent);
        o.Layer = Layers.IgnoreRaycast;
        o.AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
        return o;
    }
}
