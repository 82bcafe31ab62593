/*
 * Builds a 3D test scene in code and registers it with the world under a fixed name. Build creates
 * the camera, sun and floor, then a grid of tappable boxes, and last the texts and the object that
 * holds the HUD and audio source. Palette and the textures from DemoArt share one colour index.
 * The pop count and sound are static members of TapToPop, which DemoHud reads to refresh the
 * object named "Title".
 */
using System.Numerics;
using Loftwick.Engine.Audio;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Physics;

namespace Loftwick.Desktop.TestHost.Demo;

/// <summary>
/// The host's own proving ground: a floor, a camera, a light and a pile of coloured boxes that fall under
/// physics and pop when tapped. It is the start scene while the game registers none.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";
    public const int BoxCount = 36;

    /// <summary>
    /// Each index must also have a texture in DemoArt.Symbols(), which returns six; a seventh
    /// colour here would let Build index past that array.
    /// </summary>
    public static readonly Color[] Palette =
    [
        Color.FromHex("#E8474B"), Color.FromHex("#F39C34"), Color.FromHex("#F5D142"),
        Color.FromHex("#5CC46A"), Color.FromHex("#3F8FE8"), Color.FromHex("#9B5DE5"),
    ];

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    public static void Build(World world)
    {
        // the desktop activity shows its launch splash until a scene hides it
        world.Services.Get<Loftwick.Platform.Activity.DesktopActivity>()?.hideSplashView();
        var cam = world.CreateObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.Transform.Position = new Vector3(0, 6.6f, -17);
        // Turning about +X tips the +Z view downwards: 17 units ahead, at the boxes, it has
        // dropped about 2.1, from 6.6 to 4.5.
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 7f * MathF.PI / 180f);
        cam.AddComponent(new Camera { Orthographic = false, FieldOfView = 50, Background = new Color(0.42f, 0.68f, 0.95f) });

        var sun = world.CreateObject("Sun");
        sun.Transform.Rotation = LookRotation(new Vector3(0.45f, -0.8f, 0.4f));
        sun.AddComponent(new Light { Intensity = 1.05f, Color = new Color(1f, 0.97f, 0.9f), Ambient = new Color(0.42f, 0.45f, 0.52f) });

        var floor = world.CreateObject("Floor");
        floor.Tag = "Floor";
        floor.Transform.Position = new Vector3(0, -0.5f, 4);
        floor.Transform.LocalScale = new Vector3(40, 1, 32);
        floor.AddComponent(new MeshRenderer { Mesh = Mesh.Cube, Material = new Material(Color.White, DemoArt.Grass()) });
        floor.AddComponent(new BoxCollider());

        var symbols = DemoArt.Symbols();
        // The fixed seed repeats the same colours and offsets. Each box draws its colour first,
        // then its offset, so an extra draw changes every later box.
        var rng = new Random(7);
        for (var i = 0; i < BoxCount; i++)
        {
            var colour = rng.Next(Palette.Length);
            var box = world.CreateObject($"Box{i:00}");
            box.Tag = $"Colour{colour}";
            // Six per row from the bottom up: i = 8 gives column 2, row 1, so x is -0.61 give or
            // take 0.15, and y is 2.4.
            var column = i % 6;
            var row = i / 6;
            box.Transform.Position = new Vector3(-3.05f + column * 1.22f + (float)(rng.NextDouble() - 0.5) * 0.3f, 0.8f + row * 1.6f, 0);
            box.Transform.LocalScale = new Vector3(1.1f, 1.1f, 1.1f);
            box.AddComponent(new MeshRenderer { Mesh = Mesh.BevelledCube, Material = new Material(Palette[colour], symbols[colour]) });
            box.AddComponent(new BoxCollider());
            box.AddComponent(new RigidBody { FixedRotation = true, Mass = 1 });
            box.AddComponent(new TapToPop());
        }

        var title = world.CreateObject("Title");
        title.Transform.Position = new Vector3(0, 10.8f, 0);
        title.AddComponent(new TextMesh { Text = "Tap a box to pop it", CharacterSize = 0.62f, Color = Color.White, Bold = true });

        var sign = world.CreateObject("Welcome");
        sign.Transform.Position = new Vector3(0, 9.6f, 0);
        sign.AddComponent(new TextMesh { Text = "Bienvenue · ようこそ · 환영합니다", CharacterSize = 0.42f, Color = new Color(1f, 0.95f, 0.75f) });

        var hud = world.CreateObject("Hud");
        hud.AddComponent(new DemoHud());
        hud.AddComponent(new AudioSource());
        // Static, so a rebuilt scene keeps the clip already synthesised.
        TapToPop.PopSound ??= DemoSounds.Pop();
    }

    /// <summary>A rotation whose forward (+Z) points along <paramref name="forward"/>, keeping world up up.</summary>
    public static Quaternion LookRotation(Vector3 forward)
    {
        // The direction may have any length but must be neither zero nor vertical, or a
        // normalisation divides by zero and yields NaN.
        var f = Vector3.Normalize(forward);
        var r = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, f));
        var u = Vector3.Cross(f, r);
        // System.Numerics multiplies row vectors, so the rows are where X, Y and Z end up; forward
        // +Z gives the identity.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
