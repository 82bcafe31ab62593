/*
 * Assembles a rocket under a given scene object from scaled primitive meshes. Each piece is
 * created through ModelParts.Part, which puts it on the layer that raycasts ignore, and positions
 * are local to the parent. The caller receives the flame object so that it can animate it.
 */
using System.Numerics;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;

namespace Loftwick.Game.Art;

/// <summary>The rocket built from primitives: hull, nose, window, two fins and the flame under it.</summary>
public static class RocketModel
{
    /// <returns>The flame, for what makes it burn.</returns>
    public static SceneObject AddTo(World world, SceneObject obj)
    {
        var red = new Material(Color.FromHex("#E03C31"));
        ModelParts.Part(world, obj, "Hull", Mesh.Cylinder, new Material(Color.FromHex("#F4F4F8")), new(0, -0.05f, 0), new(0.34f, 0.7f, 0.34f));
        ModelParts.Part(world, obj, "Nose", Mesh.Cone, red, new(0, 0.45f, 0), new(0.34f, 0.3f, 0.34f));
        ModelParts.Part(world, obj, "Window", Mesh.Sphere, new Material(Color.FromHex("#4FA3F7")) { Emission = new Color(0.1f, 0.2f, 0.4f) }, new(0, 0.08f, -0.17f), new(0.14f, 0.14f, 0.06f));
        foreach (var side in new[] { -1f, 1f })
        {
            var fin = ModelParts.Part(world, obj, "Fin", Mesh.Cone, red, new(side * 0.2f, -0.35f, 0), new(0.16f, 0.3f, 0.1f));
            // The sign follows the side, so both fins lean about 23 degrees with their tips
            // towards the hull.
            fin.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * 0.4f);
        }
        var flame = ModelParts.Part(world, obj, "Flame", Mesh.Cone, new Material(Color.FromHex("#FFB02E")) { Unlit = true, Emission = Color.FromHex("#FF7A00") },
            new(0, -0.55f, 0), new(0.22f, 0.35f, 0.22f));
        // A half turn points the flame's tip down, opposite to the nose, which uses the same cone
        // mesh unrotated.
        flame.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        return flame;
    }
}
