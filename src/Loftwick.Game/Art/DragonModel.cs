using System.Numerics;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;

namespace Loftwick.Game.Art;

/// <summary>A small dragon built from primitives: body, belly, head, eyes, horns, two wings on their roots and a tail.</summary>
public static class DragonModel
{
    private static readonly Color[] DragonColors =
    {
        Color.FromHex("#2FB59A"), Color.FromHex("#E86FA8"), Color.FromHex("#8FCB3C"), Color.FromHex("#6C7BEA"), Color.FromHex("#E5A23A"),
    };

    /// <param name="world">The world the parts are made in.</param>
    /// <param name="obj">The dragon's object; the model's parts become its children.</param>
    /// <param name="index">Which dragon of the level: it picks the colour.</param>
    /// <param name="onWingRoot">Called with each wing's root as it is made (and its side, -1 or 1), for what makes it move.</param>
    public static void AddTo(World world, SceneObject obj, int index, Action<SceneObject, float> onWingRoot)
    {
        // Index counts from 1: 1 takes the first colour and 6 wraps round to it again. Zero would
        // give remainder -1 and throw.
        var skin = DragonColors[(index - 1) % DragonColors.Length];
        var body = new Material(skin);
        var belly = new Material(Color.FromHex("#FFE9B0"));
        var wing = new Material((skin * 0.75f).Clamped);
        var white = new Material(Color.White) { Emission = new Color(0.2f, 0.2f, 0.2f) };
        var black = new Material(Color.FromHex("#1B1B22"));
        var horn = new Material(Color.FromHex("#FFF4D6"));
        // Odd dragons face +x and even ones -x. Multiplying x offsets by face mirrors the head,
        // snout and tail together.
        var face = index % 2 == 0 ? -1f : 1f;

        ModelParts.Part(world, obj, "Body", Mesh.Sphere, body, new(0, -0.1f, 0), new(0.72f, 0.58f, 0.6f));
        ModelParts.Part(world, obj, "Belly", Mesh.Sphere, belly, new(0.05f * face, -0.14f, -0.2f), new(0.42f, 0.4f, 0.3f));
        ModelParts.Part(world, obj, "Head", Mesh.Sphere, body, new(0.16f * face, 0.2f, -0.05f), new(0.5f, 0.44f, 0.46f));
        ModelParts.Part(world, obj, "Snout", Mesh.Sphere, body, new(0.32f * face, 0.14f, -0.12f), new(0.26f, 0.2f, 0.24f));
        foreach (var side in new[] { -1f, 1f })
        {
            // Eyes are spaced about the head's centre, not the body's: facing +x they land at 0.05
            // and 0.27.
            var ex = 0.16f * face + side * 0.11f;
            ModelParts.Part(world, obj, "Eye", Mesh.Sphere, white, new(ex, 0.27f, -0.26f), new(0.15f, 0.17f, 0.08f));
            // Set further towards -z than the eye, or the white would hide it, and nudged the way
            // the dragon faces.
            ModelParts.Part(world, obj, "Pupil", Mesh.Sphere, black, new(ex + 0.015f * face, 0.26f, -0.3f), new(0.07f, 0.09f, 0.04f));
            var h = ModelParts.Part(world, obj, "Horn", Mesh.Cone, horn, new(0.16f * face + side * 0.13f, 0.45f, 0), new(0.08f, 0.16f, 0.08f));
            h.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * 0.35f);
            var wingRoot = world.CreateObject("WingRoot", obj);
            wingRoot.Transform.LocalPosition = new Vector3(side * 0.22f, 0.02f, 0.12f);
            // Runs after the root is positioned but before the wing is attached, first for side
            // -1, then for 1. It is called unchecked, so null throws.
            onWingRoot(wingRoot, side);
            var w = ModelParts.Part(world, wingRoot, "Wing", Mesh.Cone, wing, new(side * 0.2f, 0.12f, 0), new(0.34f, 0.22f, 0.06f));
            w.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * 1.1f);
        }
        var tail = ModelParts.Part(world, obj, "Tail", Mesh.Cone, body, new(-0.36f * face, -0.22f, 0.05f), new(0.14f, 0.3f, 0.14f));
        // About 109 degrees, signed by face so that the tail swings to the side opposite the head.
        tail.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, face * 1.9f);
    }
}
