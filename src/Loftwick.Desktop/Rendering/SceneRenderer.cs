using System.Numerics;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.ImmediateGui;
using Loftwick.Engine.Interaction;
using Raylib_cs;
using Camera = Loftwick.Engine.Cameras.Camera;
using Color = Loftwick.Engine.Drawing.Color;

namespace Loftwick.Desktop.Rendering;

/// <summary>
/// Draws a world: for each camera in depth order its sky, its 3D objects lit by the scene's light and its
/// 3D texts; then the widget canvases and the GUI's draw list over everything. The 3D pass uses the
/// engine camera's own view and projection matrices, so what is drawn under a pixel is what a tap there picks.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private readonly MeshCache _meshes = new();
    private readonly LitShader _shader = new();
    private readonly Raylib_cs.Material _material;
    private readonly List<(MeshRenderer R, float Depth)> _transparent = new();
    private readonly List<MeshRenderer> _opaque = new();
    // the first view's still leading meshes, kept in a copy of the framebuffer while they stay still
    private readonly BackdropCopy _backdrop = new();
    private readonly StillSet _still = new();
    private readonly PictureFingerprint _digest = new();
    private readonly Func<MeshRenderer, ulong> _meshDigest;
    private readonly Func<MeshRenderer, ViewBox> _meshBox;
    private readonly List<(TextMesh T, Vector3 Screen, float Pixels)> _texts = new();
    // What this frame draws, gathered once into lists kept from frame to frame.
    private readonly List<Camera> _cameras = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<TextMesh> _textMeshes = new();

    public SceneRenderer()
    {
        Textures = new TextureCache();
        Fonts = new FontSet();
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        Overlay = new OverlayPainter(Textures, Fonts);
        _meshDigest = _digest.Of;
        _meshBox = BoxOf;
    }

    /// <summary>Keeps the first view's still leading meshes in a copy of the framebuffer (off: the bench weighs it).</summary>
    public bool KeepBackdrop { get; set; } = true;

    /// <summary>Frames so far that put back the kept copy instead of drawing what it holds, and copies taken.</summary>
    public long BackdropsReused { get; private set; }

    public long BackdropsTaken { get; private set; }

    public TextureCache Textures { get; }
    public FontSet Fonts { get; }
    public OverlayPainter Overlay { get; }

    /// <summary>Framebuffer pixels per screen pixel (above 1 on a HiDPI display).</summary>
    public float PixelScale { get; set; } = 1f;

    public void Draw(World world)
    {
        Fonts.Refresh();
        world.CollectVisible(_cameras);
        SortByDepth(_cameras);
        if (_cameras.Count == 0) Raylib.ClearBackground(new Raylib_cs.Color(20, 24, 36, 255));
        var light = world.FindFirst<Light>();
        world.CollectVisible(_renderers);
        world.CollectVisible(_textMeshes);
        var covered = !DrawHiddenSky && Overlay.FirstCoversScreen(world, PixelScale);
        if (covered) ScreensCovered++;
        for (var i = 0; i < _cameras.Count; i++) DrawCamera(_cameras[i], light, covered, i == 0);
        Overlay.DrawWidgets(world);
        Overlay.DrawGui(world.Gui.Commands);
        Overlay.DrawFocus(world.Focus);
        Textures.EndFrame();
    }

    /// <summary>Lower depth first; cameras of one depth keep their creation order.</summary>
    private static void SortByDepth(List<Camera> cameras)
    {
        // An insertion sort, since List.Sort may reorder equal items. The strict > stops at an
        // equal depth, so depths 1, 0, 1 become 0, 1, 1 with the two 1s in their old order.
        for (var i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            var j = i - 1;
            for (; j >= 0 && cameras[j].Depth > c.Depth; j--) cameras[j + 1] = cameras[j];
            cameras[j + 1] = c;
        }
    }

    // covered: a picture over the whole screen hides what the camera draws, so only its texts are laid out
    /// <summary>Copies the framebuffer as the chosen still meshes left it, to put back in later frames.</summary>
    private void Keep(ulong viewKey, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        if (_backdrop.Take(width, height))
        {
            _still.Keep(viewKey);
            BackdropsTaken++;
        }
    }

    private ViewBox BoxOf(MeshRenderer r)
    {
        var m = r.Material;
        var blends = m.Color.A < 1f || (m.Texture != null && !Textures.IsOpaque(m.Texture));
        return ViewBox.Of(r.Transform.LocalToWorld, _view, blends);
    }

    private void DrawCamera(Camera cam, Light? light, bool covered, bool first)
    {
        var rect = cam.PixelRect;
        if (rect.Width < 1 || rect.Height < 1) return;
        if (covered)
        {
            // the texts are still fitted: their reports say what the scene holds, seen or not
            DrawTexts(cam, rect);
            return;
        }
        var fbWidth = Raylib.GetRenderWidth();
        var fbHeight = Raylib.GetRenderHeight();
        var s = PixelScale;
        // GL viewports start bottom-left, as the camera's normalised viewport does
        int vx = (int)MathF.Round(rect.X * s), vy = (int)MathF.Round(fbHeight - rect.YMax * s);
        int vw = (int)MathF.Round(rect.Width * s), vh = (int)MathF.Round(rect.Height * s);

        var view = cam.ViewMatrix;
        _opaque.Clear();
        _transparent.Clear();
        foreach (var r in _renderers)
        {
            if ((cam.CullingMask & (1 << r.Object.Layer)) == 0) continue;
            if (!r.Transparent) _opaque.Add(r);
            else if (r.Material.Color.A > 0.002f) _transparent.Add((r, Vector3.Transform(r.Transform.Position, view).Z));
        }

        // the first view, over the whole window and clearing it, keeps what its still meshes drew in a copy
        var keeps = KeepBackdrop && !_backdrop.Off && first && cam.ClearsBackground && vx == 0 && vy == 0 && vw == fbWidth && vh == fbHeight;
        ulong viewKey = 0;
        var put = false;
        var chosen = 0;
        _view = view;
        if (keeps)
        {
            viewKey = _digest.OfView(cam, light, s, fbWidth, fbHeight) ^ (DrawHiddenSky ? 1UL : 0) ^ (FullSpheres ? 2UL : 0);
            _still.Observe(_opaque, _meshDigest, _meshBox);
            var holds = _still.Holds(viewKey, cam.Orthographic);
            // a copy lost is not taken again until things have stood still a while
            if (!holds) _still.Drop();
            chosen = _still.Choose(cam.Orthographic);
            // one that holds is taken again when a good many more meshes have come to stand still
            if (holds && chosen < _still.Kept + 8) put = _backdrop.Put(fbWidth, fbHeight);
            if (put)
            {
                chosen = 0;
                BackdropsReused++;
            }
            else if (holds) _still.Drop();
        }
        else if (first && KeepBackdrop) _still.Drop();
        if (!put)
        {
            if (cam.ClearsBackground && !SkyHidden(cam, rect)) DrawSky(rect, cam.Background);
            Rlgl.DrawRenderBatchActive();
            NativeGl.ClearDepth();
        }

        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        Rlgl.Viewport(vx, vy, vw, vh);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.ProjectionMatrix));
        SetModelview(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();

        if (light != null)
            _shader.SetLight(light.Transform.Forward, (light.Color * light.Intensity).Rgb(), light.Ambient.Rgb(), cam.Transform.Position);
        else
            _shader.SetLight(Vector3.Normalize(new Vector3(0.3f, -0.8f, 0.5f)), new Vector3(0.8f), new Vector3(0.5f), cam.Transform.Position);

        _perspective = !cam.Orthographic;
        _unitPixels = rect.Height * s / (cam.Orthographic ? 2 * cam.OrthographicSize : 2 * MathF.Tan(cam.FieldOfView * MathF.PI / 360f));
        if (put)
        {
            for (var i = 0; i < _opaque.Count; i++)
                if (!_still.InCopy(i)) DrawMesh(_opaque[i]);
        }
        else if (chosen > 0)
        {
            for (var i = 0; i < _opaque.Count; i++)
                if (_still.Chosen(i)) DrawMesh(_opaque[i]);
            Keep(viewKey, fbWidth, fbHeight);
            for (var i = 0; i < _opaque.Count; i++)
                if (!_still.Chosen(i)) DrawMesh(_opaque[i]);
        }
        else
            foreach (var r in _opaque) DrawMesh(r);
        if (_transparent.Count > 0)
        {
            _transparent.Sort((a, b) => b.Depth.CompareTo(a.Depth));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var (r, _) in _transparent) DrawMesh(r);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, fbWidth, fbHeight);
        Rlgl.SetMatrixProjection(savedProjection);
        SetModelview(savedModelview);

        DrawTexts(cam, rect);
    }

    private static void SetModelview(Matrix4x4 m)
    {
        // MultMatrixf multiplies onto the current matrix, so it is reset first. ModelView stays
        // the selected matrix mode afterwards.
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(m);
    }

    private void DrawMesh(MeshRenderer r)
    {
        var m = r.Material;
        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = m.Color.ToRaylib();
        map->Texture = m.Texture != null ? Textures.Get(m.Texture) : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _shader.SetSurface(m.Emission.Rgb() * m.Emission.A, m.Unlit);
        var toWorld = r.Transform.LocalToWorld;
        var mesh = r.Mesh.Shape == PrimitiveShape.Sphere && !FullSpheres
            ? _meshes.Get(r.Mesh, SphereDetail.For(SpherePixels(toWorld)))
            : _meshes.Get(r.Mesh);
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(toWorld));
    }

    /// <summary>Draws every sphere at its full cut: the bench's way to weigh what the cut for the size saves.</summary>
    public bool FullSpheres { get; set; }

    // framebuffer pixels a world unit covers in the camera being drawn (at unit depth when it has perspective)
    private float _unitPixels;
    private bool _perspective;
    private Matrix4x4 _view;

    /// <summary>The radius in framebuffer pixels of the unit sphere under this transform, at its widest and nearest.</summary>
    private float SpherePixels(Matrix4x4 toWorld)
    {
        var widest = MathF.Max(new Vector3(toWorld.M11, toWorld.M12, toWorld.M13).Length(),
            MathF.Max(new Vector3(toWorld.M21, toWorld.M22, toWorld.M23).Length(), new Vector3(toWorld.M31, toWorld.M32, toWorld.M33).Length()));
        var radius = 0.5f * widest;
        if (!_perspective) return radius * _unitPixels;
        var nearest = Vector3.Transform(toWorld.Translation, _view).Z - radius;
        // a sphere round the camera or past its near side is drawn whole
        return nearest <= 1e-3f ? float.PositiveInfinity : radius * _unitPixels / nearest;
    }

    /// <summary>Skies left out so far because an opaque quad over the whole view hides them.</summary>
    public long SkiesHidden { get; private set; }

    /// <summary>Frames so far whose 3D views were left out because the widgets' first picture covers the screen.</summary>
    public long ScreensCovered { get; private set; }

    /// <summary>Draws what is hidden all the same (skies, views under a full-screen picture): the bench's way to weigh what leaving it out saves.</summary>
    public bool DrawHiddenSky { get; set; }

    /// <summary>An opaque quad of the view's own objects covers the whole view, so the gradient under it is never seen.</summary>
    private bool SkyHidden(Camera cam, Rect rect)
    {
        if (DrawHiddenSky) return false;
        foreach (var r in _renderers)
        {
            if (r.Transparent || r.Mesh.Shape != PrimitiveShape.Quad || (cam.CullingMask & (1 << r.Object.Layer)) == 0) continue;
            var m = r.Material;
            if (m.Color.A < 1f || (m.Texture != null && !Textures.IsOpaque(m.Texture))) continue;
            if (!ViewCover.Covers(cam, r.Transform.LocalToWorld, rect, ViewCover.MarginFor(rect, PixelScale))) continue;
            SkiesHidden++;
            return true;
        }
        return false;
    }

    private static void DrawSky(Rect rect, Color background)
    {
        var top = Color.Lerp(background, new Color(0.16f, 0.36f, 0.78f), 0.45f);
        var bottom = Color.Lerp(background, new Color(0.98f, 0.96f, 0.9f), 0.5f);
        // Sizes round up, so a width of 99.5 fills 100 pixels.
        Raylib.DrawRectangleGradientV((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height),
            top.ToRaylib(), bottom.ToRaylib());
    }

    /// <summary>The lines a 3D text holds at its asked size.</summary>
    public const int MaxTextLines = 2;

    /// <summary>3D texts stand at their object's projected position, facing the camera, farthest first.</summary>
    private void DrawTexts(Camera cam, Rect rect)
    {
        _texts.Clear();
        foreach (var t in _textMeshes)
        {
            if (string.IsNullOrEmpty(t.Text) || (cam.CullingMask & (1 << t.Object.Layer)) == 0) continue;
            var p = cam.WorldToScreenPoint(t.Transform.Position);
            if (p.Z < cam.NearClip || p.Z > cam.FarClip) continue;
            var unitsToPixels = cam.Orthographic
                ? rect.Height / (2 * cam.OrthographicSize)
                : rect.Height / (2 * MathF.Tan(cam.FieldOfView * MathF.PI / 360f) * p.Z);
            var px = t.CharacterSize * MathF.Abs(t.Transform.LossyScale.Y) * unitsToPixels;
            if (px < 2) continue;
            _texts.Add((t, p, px));
        }
        if (_texts.Count == 0) return;
        _texts.Sort((a, b) => b.Screen.Z.CompareTo(a.Screen.Z));
        Raylib.BeginScissorMode((int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height);
        foreach (var (t, p, px) in _texts)
        {
            // a text with a width limit is wrapped and shrunk into it; one without into the whole view; either
            // holds a few lines at its size (more as it shrinks), so no text covers the board
            var limit = t.MaxWidth > 0
                ? t.MaxWidth * MathF.Abs(t.Transform.LossyScale.X) * px / Math.Max(1e-6f, t.CharacterSize * MathF.Abs(t.Transform.LossyScale.Y))
                : rect.Width;
            // a height limit too (a button's label): the largest size at which the text fits both
            var tall = t.MaxHeight > 0
                ? t.MaxHeight * MathF.Abs(t.Transform.LossyScale.Y) * px / Math.Max(1e-6f, t.CharacterSize * MathF.Abs(t.Transform.LossyScale.Y))
                : float.PositiveInfinity;
            var block = Fonts.Fit(t.Text, limit, Math.Min(tall, Math.Min(rect.Height, px * FontSet.LineSpacing * MaxTextLines)), px, t.Bold, wrap: true);
            var box = Anchored(t, p, block.Width, block.Count, block.Size);
            Fonts.DrawBlock(t.Text, block, box, t.Anchor, t.Color.ToRaylib(), t.Bold, t.Outline.ToRaylib(), out _);
            // measured against its limit, centred on where it stands, and against the view
            var bounds = t.MaxWidth > 0 ? new Rect(box.Center.X - limit / 2, box.Y, limit, box.Height) : rect;
            var offView = box.X < rect.X - 1 || box.XMax > rect.XMax + 1;
            Fonts.Report(new FontSet.TextFit(t.Text, bounds with { Height = float.IsFinite(tall) ? tall : Math.Max(bounds.Height, box.Height) },
                offView || block.Cut ? float.PositiveInfinity : box.Width, box.Height, block.Size, px, Fonts.LastMissing));
        }
        Raylib.EndScissorMode();
    }

    /// <summary>A rectangle whose anchor point sits on the projected position, sized to the text.</summary>
    private static Rect Anchored(TextMesh t, Vector3 p, float w, int lines, float px)
    {
        var h = px * FontSet.LineSpacing * lines;
        // Both values count halves of the box: with hx 0 it starts at the point, with 1 it is
        // centred on it and with 2 it ends there.
        var (hx, vy) = FontSet.Split(t.Anchor);
        var x = p.X - w * hx / 2f;
        var y = p.Y - h * vy / 2f;
        return new Rect(x, y, w, h);
    }

    public void Dispose()
    {
        _backdrop.Dispose();
        Overlay.Dispose();
        _meshes.Dispose();
        _shader.Dispose();
        Textures.Dispose();
        Fonts.Dispose();
    }
}
