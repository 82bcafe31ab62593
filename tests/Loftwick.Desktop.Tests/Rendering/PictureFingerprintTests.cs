/*
 * Checks the digest without a window: Build makes a small world, one digest is taken, a single
 * named change is applied, and a second digest is compared with the first. Both come from the same
 * PictureFingerprint with the same second argument, so only the change or the caret flag can tell
 * them apart.
 */
using System.Numerics;
using Loftwick.Desktop.Rendering;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Runtime;

namespace Loftwick.Desktop.Tests.Rendering;

/// <summary>The digest that lets the window skip drawing: any change the renderer would show changes it, nothing else does.</summary>
public sealed class PictureFingerprintTests
{
    /// <summary>
    /// Keeps hold of the parts the cases alter, so each change reaches an object already in the
    /// world.
    /// </summary>
    private sealed record Scene(EngineWorld World, SceneObject Box, MeshRenderer Look, Texture Picture, TextMesh Label, Camera Camera);

    private static Scene Build()
    {
        var world = new EngineWorld();
        world.Screen.Resize(540, 960);
        var cam = world.CreateObject("Camera").AddComponent(new Camera());
        var box = world.CreateObject("Box");
        var picture = new Texture("p", 4, 4);
        var look = box.AddComponent(new MeshRenderer { Mesh = Mesh.Cube, Material = new Material(Color.White, picture) });
        var label = world.CreateObject("Label").AddComponent(new TextMesh { Text = "Score" });
        return new Scene(world, box, look, picture, label, cam);
    }

    /// <summary>
    /// Each name needs a matching case in the switch; one without, like "nothing", changes nothing
    /// and would then be expected to give a different digest.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "moved a hair", "turned", "recoloured", "texture repainted", "other mesh", "hidden", "text", "camera moved", "window resized", "caret blinked", "nothing",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_the_renderer_shows_changes_the_digest(string change)
    {
        var s = Build();
        var digest = new PictureFingerprint();
        var before = digest.Take(s.World, 1, caretOn: true);
        switch (change)
        {
            // Tests for exact comparison without a tolerance. At a coordinate of 100 a float would
            // round this step away.
            case "moved a hair": s.Box.Transform.Position += new Vector3(1e-6f, 0, 0); break;
            case "turned": s.Box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.01f); break;
            case "recoloured": s.Look.Material.Color = new Color(1, 1, 0.99f); break;
            case "texture repainted": s.Picture.MarkChanged(); break;
            case "other mesh": s.Look.Mesh = Mesh.Sphere; break;
            case "hidden": s.Box.SetActive(false); break;
            case "text": s.Label.Text = "Scorf"; break;
            case "camera moved": s.Camera.Transform.Position = new Vector3(0, 0.1f, 0); break;
            case "window resized": s.World.Screen.Resize(541, 960); break;
            // no text entry shows a caret here, so its blink is no change
            case "caret blinked": break;
        }
        // The flag turns off only for the blink case; elsewhere it stays on, so it cannot cause
        // the difference.
        var after = digest.Take(s.World, 1, caretOn: change != "caret blinked");
        if (change is "nothing" or "caret blinked") Assert.Equal(before, after);
        else Assert.NotEqual(before, after);
    }
}
