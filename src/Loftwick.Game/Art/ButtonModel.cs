using System.Numerics;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Game.Lang;

namespace Loftwick.Game.Art;

/// <summary>The look of a 3D button: a bevelled plate, an optional icon at its left, and its label (a text key).</summary>
public static class ButtonModel
{
    public static void AddTo(World w, SceneObject root, string labelKey, Color color, Vector2 size, Texture? icon)
    {
        var plate = ModelParts.Visual(w, "Plate", root, Mesh.BevelledCube, new Material(color));
        plate.Transform.LocalScale = new Vector3(size.X, size.Y, 0.4f);
        var textX = 0f;
        if (icon != null)
        {
            var pic = ModelParts.Visual(w, "Icon", root, Mesh.Quad, new Material(Color.White, icon) { Unlit = true });
            pic.Transform.LocalPosition = new Vector3(-size.X / 2 + size.Y * 0.55f, 0, -0.25f);
            pic.Transform.LocalScale = new Vector3(size.Y * 0.85f, size.Y * 0.85f, 1);
            textX = size.Y * 0.4f;
        }
        var text = w.CreateObject("Label", root);
        text.Transform.LocalPosition = new Vector3(textX, 0, -0.3f);
        // inside the plate both ways: a long caption ("Играть дальше") shrinks onto one line before it wraps out of it
        text.AddComponent(new TextMesh { CharacterSize = size.Y * 0.5f, Bold = true, Color = Color.White, MaxWidth = size.X * 0.9f - textX * 2, MaxHeight = size.Y * 0.9f });
        text.AddComponent(new LocalizedText { Key = labelKey });
    }
}
