/*
 * Draws small worlds in the shared window and judges the renderer by the pixels that come back. A
 * test first calls RequireWindow, builds its own EngineWorld with the Box and AddCamera helpers,
 * then calls Render, which has the window write a PNG and reads it back for sampling by column and
 * row. The sampled positions assume a picture 540 wide and 960 high, with row 0 at the top, while
 * world and canvas heights grow upwards. The window and its renderer settings outlive a test; the
 * worlds, the picture directory and the frame counter do not.
 */
using System.Numerics;
using Loftwick.Desktop.Hosting;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Physics;
using Loftwick.Engine.Runtime;
using Loftwick.Engine.Widgets;

namespace Loftwick.Desktop.Tests;

/// <summary>
/// The renderer in a window of this test process (one window at a time): what is drawn under a pixel is
/// what a tap there picks, cameras keep to their viewports, textures follow their changes.
/// </summary>
[Collection("Window")]
public sealed class RendererWindowTests(SharedWindow window) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own
    /// directory, which Dispose removes.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("loftwick-render-").FullName;
    /// <summary>
    /// Number of the next picture. It is raised as the name is made, so the latest picture is
    /// always _shots - 1.
    /// </summary>
    private int _shots;

    /// <summary>
    /// Must run before the window is touched. A null reason means there is a display and the test
    /// goes on; otherwise the run fails under CI, where a skip could pass unnoticed, and is skipped
    /// elsewhere.
    /// </summary>
    private static void RequireWindow()
    {
        if (DisplayProbe.WhyNoDisplay() is not { } why) return;
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            Assert.Fail($"Window tests must run in CI: {why}");
        Skip.If(true, $"no display in the test process ({why}); run the tests under xvfb-run");
    }

    /// <summary>
    /// Goes through a PNG file, so the tests compare stored bytes. Each call draws one frame of the
    /// world as it stands and takes a fresh file name, so an earlier picture is not overwritten.
    /// </summary>
    private PngImage Render(World world)
    {
        var path = Path.Combine(_dir, $"frame{_shots++}.png");
        window.Present(world, path);
        return PngImage.Load(path);
    }

    /// <summary>
    /// Unlit material keeps the faces at exactly the given colour, which the tests compare byte for
    /// byte. The collider is what lets a tap find the box; size is applied as scale to both.
    /// </summary>
    private static SceneObject Box(World world, string name, Vector3 at, Quaternion rotation, Vector3 size, Color colour)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = at;
        o.Transform.Rotation = rotation;
        o.Transform.LocalScale = size;
        o.AddComponent(new MeshRenderer { Mesh = Mesh.Cube, Material = new Material(colour) { Unlit = true } });
        o.AddComponent(new BoxCollider());
        return o;
    }

    private static Camera AddCamera(World world, string name, Vector3 at, Quaternion rotation, Camera settings)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = at;
        o.Transform.Rotation = rotation;
        return o.AddComponent(settings);
    }

    /// <summary>
    /// True when the 5 by 5 block around the pixel has one colour. It reads two pixels to every
    /// side without a bounds check, so callers must stay at least that far from the border.
    /// </summary>
    private static bool Uniform(PngImage img, int x, int y)
    {
        var c = img[x, y];
        for (var dy = -2; dy <= 2; dy++)
            for (var dx = -2; dx <= 2; dx++)
            {
                var n = img[x + dx, y + dy];
                if (n.R != c.R || n.G != c.G || n.B != c.B) return false;
            }
        return true;
    }

    public static TheoryData<bool> Projections => new() { true, false };

    [SkippableTheory]
    [MemberData(nameof(Projections))]
    public void What_is_drawn_under_a_pixel_is_what_a_tap_there_picks(bool orthographic)
    {
        RequireWindow();
        var world = new EngineWorld();
        // An off-centre position, a turn about all three axes and a viewport inset from the
        // window's edges make the test sensitive to a mix-up of window and viewport coordinates,
        // which a centred full-window camera could hide.
        var cam = AddCamera(world, "Camera", new Vector3(0.6f, 1.5f, -9),
            Quaternion.CreateFromYawPitchRoll(-0.06f, 0.12f, 0.03f),
            new Camera { Orthographic = orthographic, OrthographicSize = 4, FieldOfView = 55, Viewport = new Rect(0.1f, 0.15f, 0.8f, 0.7f) });
        cam.Object.Tag = Tags.MainCamera;
        var colours = new Dictionary<SceneObject, Color>();
        // One colour per box, matched by index. Channels are only 0 or 1, so they become bytes 0
        // or 255 without rounding, and the colours must stay distinct because a pixel is traced
        // back to its box by colour alone.
        var palette = new[] { new Color(1, 0, 0), new Color(0, 1, 0), new Color(0, 0, 1), new Color(1, 1, 0), new Color(1, 0, 1), new Color(0, 1, 1) };
        var boxes = new (Vector3 At, Vector3 Euler, Vector3 Size)[]
        {
            (new(-2.2f, 2.8f, 0), new(0, 0, 20), new(1.6f, 1, 1)),
            (new(1.8f, 3.2f, 1), new(0, 35, 0), new(1.2f, 1.2f, 1.2f)),
            (new(-1.5f, -0.5f, -1), new(25, 0, 0), new(1, 2, 1)),
            (new(2.4f, -1.2f, 2), new(10, 20, 30), new(2, 1, 1.5f)),
            (new(0.3f, 1, 3), Vector3.Zero, new(3, 0.6f, 1)),
            (new(-0.2f, -2.6f, 0.5f), new(0, 0, -15), new(4, 0.5f, 1)),
        };
        for (var i = 0; i < boxes.Length; i++)
        {
            var (at, euler, size) = boxes[i];
            var b = Box(world, $"B{i}", at, Transform.FromEuler(euler), size, palette[i]);
            colours[b] = palette[i];
        }

        var img = Render(world);
        int hits = 0, checkedPoints = 0;
        var wrong = new List<string>();
        // Starting at 4 and stopping 4 short of the far side leaves room for the block Uniform
        // reads. At 540 by 960 the grid has 45 columns and 80 rows, so 3600 points before edges
        // are skipped.
        for (var y = 4; y < img.Height - 4; y += 12)
            for (var x = 4; x < img.Width - 4; x += 12)
            {
                if (!Uniform(img, x, y)) continue; // edges blend under multisampling
                checkedPoints++;
                // The half added to each coordinate aims at the centre of the pixel, the point its
                // colour stands for, not at its corner.
                var picked = world.Pointer.PickAt(new Vector2(x + 0.5f, y + 0.5f));
                var p = img[x, y];
                // With no matching colour FirstOrDefault yields an empty pair whose Key is null.
                // Background therefore counts as "nothing" and agrees with a pick that found
                // nothing.
                var drawn = colours.FirstOrDefault(kv => kv.Value.ToBytes() is var c && c.R == p.R && c.G == p.G && c.B == p.B).Key;
                if (picked?.Object != drawn) wrong.Add($"({x},{y}) drawn {drawn?.Name ?? "nothing"}, picked {picked?.Object.Name ?? "nothing"}");
                if (drawn != null) hits++;
            }
        // Guards against an empty success: a blank picture or one full of edges would yield few
        // disagreements simply because little was compared.
        Assert.True(hits > 150 && checkedPoints > 1500, $"too few points checked: {hits} on boxes of {checkedPoints}");
        Assert.True(wrong.Count == 0, $"{wrong.Count} points disagree: {string.Join("; ", wrong.Take(10))}");
    }

    [SkippableFact]
    public void Cameras_draw_into_their_own_viewports_in_depth_order()
    {
        RequireWindow();
        var world = new EngineWorld();
        // The mask has one bit per layer. ~(1 << 3) sees all layers but 3, so the two half cameras
        // leave out the marker, while the overlay's 1 << 3 sees nothing else.
        var left = new Camera { Viewport = new Rect(0, 0, 0.5f, 1), Background = new Color(0.9f, 0.1f, 0.1f), Depth = 0, CullingMask = ~(1 << 3) };
        var right = new Camera { Viewport = new Rect(0.5f, 0, 0.5f, 1), Background = new Color(0.1f, 0.8f, 0.1f), Depth = 1, CullingMask = ~(1 << 3) };
        // an overlay drawn last over the bottom quarter: keeps what is under it, adds its own objects
        var overlay = new Camera { Viewport = new Rect(0, 0, 1, 0.25f), ClearsBackground = false, Depth = 5, CullingMask = 1 << 3 };
        AddCamera(world, "Left", new Vector3(0, 0, -10), Quaternion.Identity, left);
        AddCamera(world, "Right", new Vector3(0, 0, -10), Quaternion.Identity, right);
        AddCamera(world, "Overlay", new Vector3(0, 0, -10), Quaternion.Identity, overlay);
        var marker = Box(world, "Marker", new Vector3(0, 0, 0), Quaternion.Identity, new Vector3(0.5f, 0.5f, 0.5f), new Color(0, 0, 1));
        marker.Layer = 3;
        Box(world, "Shared", new Vector3(0, 2.5f, 0), Quaternion.Identity, new Vector3(1, 1, 1), new Color(1, 1, 0));

        var img = Render(world);
        // Both samples lie in the top corners, away from the boxes and above the overlay's
        // quarter, so they show the backgrounds alone.
        var tl = img[10, 10];
        var tr = img[530, 10];
        Assert.True(tl.R > tl.G && tl.R > tl.B, $"left sky is not the left camera's: {tl}");
        Assert.True(tr.G > tr.R && tr.G > tr.B, $"right sky is not the right camera's: {tr}");
        // each half camera shows the shared box at its own viewport's centre column
        foreach (var cx in new[] { 135, 405 })
        {
            // Takes 5 world units as half the picture's height: 2.5 / 5 * 480 = 240 pixels above
            // the middle, which is row 240. Columns 135 and 405 are the middles of the two
            // 270-pixel halves.
            var p = img[cx, 480 - (int)(2.5f / 5f * 480)];
            Assert.True(p is { R: 255, G: 255, B: 0 }, $"shared box missing at x {cx}: {p}");
        }
        // the overlay kept the halves' skies under it and drew only its own layer
        var bl = img[10, 950];
        Assert.True(bl.R > bl.G, $"overlay cleared what was under it: {bl}");
        // The overlay covers rows 720 to 959, so the marker at the world's origin appears in the
        // middle of that strip, at row 840.
        var m = img[270, 960 - 120];
        Assert.True(m is { R: 0, G: 0, B: 255 }, $"overlay's marker missing: {m}");
        // This is the centre of the left camera's view, where the marker would appear if its layer
        // were not masked out.
        Assert.True(img[135, 480] is not { R: 0, G: 0, B: 255 }, "a camera drew a layer it does not see");
    }

    [SkippableFact]
    public void Changed_textures_are_uploaded_again_and_lighting_obeys_the_material()
    {
        RequireWindow();
        var world = new EngineWorld();
        AddCamera(world, "Camera", new Vector3(0, 0, -10), Quaternion.Identity, new Camera { Orthographic = true, OrthographicSize = 5 });
        var sun = world.CreateObject("Sun");
        sun.Transform.Rotation = Quaternion.Identity; // shining straight along +Z onto the faces seen
        sun.AddComponent(new Light { Color = Color.White, Intensity = 1, Ambient = new Color(0.2f, 0.2f, 0.2f) });

        var texture = new Texture("swatch", 4, 4) { Smooth = false };
        texture.Fill(new Color(1, 0, 0));
        var picture = world.CreateObject("Picture");
        picture.Transform.Position = new Vector3(-2.5f, 2.5f, 0);
        picture.Transform.LocalScale = new Vector3(2, 2, 1);
        // Unlit and tinted white, so the picture shows the texture's own bytes and the checks can
        // ask for exact red and blue.
        picture.AddComponent(new MeshRenderer { Mesh = Mesh.Quad, Material = new Material(Color.White, texture) { Unlit = true } });

        var dark = world.CreateObject("Dark");
        dark.Transform.Position = new Vector3(2.5f, 2.5f, 0);
        dark.Transform.LocalScale = new Vector3(2, 2, 2);
        // Held in a variable because its emission is changed between the two frames; the mesh
        // renderer keeps the same material object throughout.
        var glow = new Material(new Color(0.05f, 0.05f, 0.05f));
        dark.AddComponent(new MeshRenderer { Mesh = Mesh.Cube, Material = glow });

        var lit = world.CreateObject("Lit");
        lit.Transform.Position = new Vector3(0, -2.5f, 0);
        lit.Transform.LocalScale = new Vector3(2, 2, 2);
        lit.AddComponent(new MeshRenderer { Mesh = Mesh.Cube, Material = new Material(new Color(0.5f, 0.5f, 0.5f)) });

        // Finds the pixel of an object's centre through the camera. Orthographic size 5 gives 960
        // / 10 = 96 pixels a unit, so (-2.5, 2.5) lands at column 30, row 240.
        Vector2 At(Vector3 p) { var s = Camera.Main(world)!.WorldToScreenPoint(p); return new(s.X, s.Y); }
        var first = Render(world);
        var pic = At(picture.Transform.Position);
        Assert.True(first[(int)pic.X, (int)pic.Y] is { R: 255, G: 0, B: 0 }, $"texture not drawn: {first[(int)pic.X, (int)pic.Y]}");

        // The same Texture object is repainted after it has been drawn once, then marked. A
        // renderer that held on to its first upload would still show red in the second frame.
        texture.Fill(new Color(0, 0, 1));
        texture.MarkChanged();
        glow.Emission = new Color(0, 0.8f, 0);
        var second = Render(world);
        Assert.True(second[(int)pic.X, (int)pic.Y] is { R: 0, G: 0, B: 255 }, $"changed texture not uploaded: {second[(int)pic.X, (int)pic.Y]}");

        var d = At(dark.Transform.Position);
        var before = first[(int)d.X, (int)d.Y];
        var after = second[(int)d.X, (int)d.Y];
        // The colour alone is dim, 0.05 of 255 being about 13, while the emission adds 0.8 of 255,
        // or 204. The limits 60 and 180 leave room on both sides.
        Assert.True(before.G < 60 && after.G > 180, $"emission did not light the dark box: {before} -> {after}");

        // lit grey facing the light: ambient plus full light, brighter than its own colour
        var l = At(lit.Transform.Position);
        var grey = second[(int)l.X, (int)l.Y];
        // Ambient 0.2 plus light 1 times grey 0.5 gives 0.6, or 153. The unlit grey would be about
        // 128 and fail the lower limit of 150.
        Assert.InRange(grey.R, 150, 255);
    }

    [SkippableFact]
    public void Widget_fills_draw_the_share_asked_for_and_wrapped_text_stays_inside()
    {
        RequireWindow();
        var world = new EngineWorld();
        AddCamera(world, "Camera", new Vector3(0, 0, -10), Quaternion.Identity, new Camera { Background = Color.White });
        var white = new Texture("white", 8, 8);
        white.Fill(Color.White);
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent(new UiCanvas());
        // Positions count from the canvas centre with y upwards, so (-130, 250) becomes column 270
        // - 130 = 140 and row 480 - 250 = 230. The white texture leaves the tint as the drawn
        // colour.
        UiSprite Sprite(string name, float x, float y, float fill, FillDirection direction, Color colour)
        {
            var o = world.CreateObject(name, canvas);
            o.Transform.LocalPosition = new Vector3(x, y, 0);
            return o.AddComponent(new UiSprite { Texture = white, Size = new Vector2(200, 200), Color = colour, FillAmount = fill, FillDirection = direction });
        }
        Sprite("Radial", -130, 250, 0.25f, FillDirection.Radial, new Color(1, 0, 0));      // centre (140, 230)
        Sprite("Across", 130, 250, 0.5f, FillDirection.Horizontal, new Color(0, 1, 0));    // centre (400, 230)
        Sprite("Up", -130, -100, 0.5f, FillDirection.Vertical, new Color(0, 0, 1));        // centre (140, 580)
        var label = world.CreateObject("Label", canvas);
        label.Transform.LocalPosition = new Vector3(130, -100, 0);
        label.AddComponent(new UiLabel { Text = "a long label that wraps onto several lines inside its box", Size = new Vector2(200, 200), Wrap = true, FontSize = 30, Color = Color.Black });
        world.Widgets.Refresh();

        var img = Render(world);
        bool Is(int x, int y, byte r, byte g, byte b) => img[x, y] is var c && c.R == r && c.G == g && c.B == b;
        // a quarter sweep from twelve o'clock: the top-right quarter only
        Assert.True(Is(190, 180, 255, 0, 0) && !Is(90, 180, 255, 0, 0) && !Is(90, 280, 255, 0, 0) && !Is(190, 280, 255, 0, 0), "radial fill");
        // The sprite spans columns 300 to 500 and half of it is filled, so 350 is inside the fill
        // and 450 beyond it.
        Assert.True(Is(350, 230, 0, 255, 0) && !Is(450, 230, 0, 255, 0), "horizontal fill grows from the left");
        Assert.True(Is(140, 630, 0, 0, 255) && !Is(140, 530, 0, 0, 255), "vertical fill grows from the bottom");
        var dark = 0;
        // The label's box spans columns 300 to 500 and rows 480 to 680; the scan reaches 10 pixels
        // further to catch letters that spill over sideways. Green and blue sprites also have a
        // low red value, so they must stay out of this area.
        for (var y = 470; y < 690; y++)
            for (var x = 290; x < 510; x++)
                if (img[x, y].R < 80) { dark++; Assert.InRange(x, 300, 500); }
        Assert.True(dark > 500, $"the label drew only {dark} dark pixels");
    }

    [SkippableFact]
    public void A_picture_of_a_text_shown_for_the_first_time_has_its_glyphs()
    {
        RequireWindow();
        var world = new EngineWorld();
        AddCamera(world, "Camera", new Vector3(0, 0, -10), Quaternion.Identity, new Camera { Background = Color.White });
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent(new UiCanvas());
        var label = world.CreateObject("Label", canvas);
        // letters no earlier picture of this window has drawn: their glyphs are loaded while this frame is made
        label.AddComponent(new UiLabel { Text = "Ωμέγα Ђурђевак", Size = new Vector2(400, 80), FontSize = 40, Color = Color.Black });
        world.Widgets.Refresh();

        Render(world);

        // The picture itself is not examined. The window leaves a text report beside it under the
        // same base name, and _shots - 1 names the frame Render has just made.
        var report = File.ReadAllLines(Path.Combine(_dir, $"frame{_shots - 1}.texts.tsv"));
        Assert.Contains(report, l => l.StartsWith("ok\t", StringComparison.Ordinal) && l.Contains("Ωμέγα", StringComparison.Ordinal));
    }

    /// <summary>
    /// Meshes kept in a copy of the framebuffer while they stand still give the picture drawing every mesh gives:
    /// a blending cloud drifting behind a still hill and over a still box, a box bobbing beside still ones.
    /// </summary>
    [SkippableFact]
    public void The_kept_still_meshes_give_the_same_picture_as_drawing_them_all()
    {
        RequireWindow();
        var world = new EngineWorld();
        AddCamera(world, "Camera", new Vector3(0, 0, -10), Quaternion.Identity, new Camera { Orthographic = true, OrthographicSize = 5 });
        world.CreateObject("Light").AddComponent(new Light { Color = Color.White, Intensity = 1, Ambient = new Color(0.3f, 0.3f, 0.3f) });
        var sky = world.CreateObject("Sky");
        sky.Transform.Position = new Vector3(0, 0, 40);
        sky.Transform.LocalScale = new Vector3(30, 30, 1);
        var skyPicture = new Texture("sky", 2, 2);
        skyPicture.Fill(new Color(0.4f, 0.6f, 0.9f));
        sky.AddComponent(new MeshRenderer { Mesh = Mesh.Quad, Material = new Material(Color.White, skyPicture) { Unlit = true } });
        var puff = new Texture("puff", 8, 8);
        // Alpha runs from 0 at one corner to 14 / 14 = 1 at the opposite one, so the cloud really
        // blends and a wrong drawing order changes the colours.
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++) puff.SetPixel(x, y, new Color(1, 1, 1, (x + y) / 14f));
        var cloud = world.CreateObject("Cloud");
        cloud.Transform.LocalScale = new Vector3(3, 2, 1);
        cloud.AddComponent(new MeshRenderer { Mesh = Mesh.Quad, Material = new Material(Color.White, puff) { Unlit = true } });
        var hill = world.CreateObject("Hill");
        hill.Transform.Position = new Vector3(0, -3, 20);
        hill.Transform.LocalScale = new Vector3(8, 4, 2);
        hill.AddComponent(new MeshRenderer { Mesh = Mesh.Sphere, Material = new Material(new Color(0.3f, 0.7f, 0.3f)) });
        // still, between the sky and the cloud drifting over it: drawn ahead of the cloud it would show through
        Box(world, "Behind", new Vector3(2, -0.8f, 35), Quaternion.Identity, Vector3.One, new Color(0.9f, 0.8f, 0.1f));
        var bob = Box(world, "Bob", Vector3.Zero, Quaternion.Identity, Vector3.One, new Color(0.9f, 0.2f, 0.2f));
        // Placed at x -3, -1.4, 0.2 and 1.8. The bobbing box, at x 0.4, rises to about y 1.3, so
        // its bounds cross those of the third one at the same depth.
        for (var i = 0; i < 4; i++) Box(world, $"Still{i}", new Vector3(-3 + i * 1.6f, 1.2f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f * i), Vector3.One, new Color(0.2f, 0.3f, 0.9f));

        // The pose depends on the frame number alone. Nothing calls it after frame 59, so both
        // compared pictures show the same scene.
        void Pose(int frame)
        {
            cloud.Transform.Position = new Vector3(1.2f + frame * 0.01f, -1.5f, 30);
            bob.Transform.Position = new Vector3(0.4f, MathF.Sin(frame * 0.3f) * 0.8f, 0);
        }
        long reused = 0;
        // Drawing is forced because the two compared pictures show an unchanged world. The counter
        // is read first, as the renderer is shared and its count may not start at zero.
        window.On(h => { h.DrawEveryFrame = true; h.Renderer.KeepBackdrop = true; reused = h.Renderer.BackdropsReused; });
        for (var f = 0; f < 60; f++)
        {
            Pose(f);
            window.Present(world, null);
        }
        var kept = Render(world);
        // Turns the starting count into the number reused over the 60 posed frames and the first
        // picture, 61 in all, before keeping is switched off for the reference picture.
        window.On(h => { reused = h.Renderer.BackdropsReused - reused; h.Renderer.KeepBackdrop = false; });
        var drawn = Render(world);
        // Set back before the asserts, so that a failed comparison does not leave the shared
        // window drawing every frame for later tests.
        window.On(h => { h.Renderer.KeepBackdrop = true; h.DrawEveryFrame = false; });

        // Without enough reuse, both pictures would come from plain drawing and their equality
        // would prove nothing.
        Assert.True(reused > 20, $"the still meshes were put back in {reused} of 61 frames");
        var differ = 0;
        for (var y = 0; y < kept.Height; y++)
            for (var x = 0; x < kept.Width; x++)
                if (!kept[x, y].Equals(drawn[x, y])) differ++;
        Assert.Equal(0, differ);
    }

    public void Dispose()
    {
        // Runs after each test case, passed or failed. A directory that cannot be deleted because
        // of an IOException is left behind, so cleaning up does not fail the test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
