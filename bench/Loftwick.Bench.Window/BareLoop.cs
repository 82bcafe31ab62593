using System.Numerics;
using Loftwick.Desktop.Rendering;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Raylib_cs;
using Camera = Loftwick.Engine.Cameras.Camera;
using Material = Raylib_cs.Material;

namespace Loftwick.Bench.Window;

/// <summary>
/// What a plain Raylib-cs program would do to show the same picture's meshes: the same meshes and textures
/// uploaded once, the same lit shader and light, one DrawMesh per object, nothing else (no sky, text or GUI).
/// It draws a snapshot of the world taken with <see cref="Take"/>, so it costs no engine work per frame.
/// </summary>
internal sealed unsafe class BareLoop : IDisposable
{
    private readonly MeshCache _meshes = new();
    private readonly TextureCache _textures = new();
    private readonly LitShader _shader = new();
    private readonly Material _material;
    private readonly List<MeshRenderer> _scratch = new();
    private Item[] _items = [];
    private int _count;
    private Matrix4x4 _projection, _view;
    private Vector3 _lightDir, _lightColour, _ambient, _eye;
    private Raylib_cs.Color _clear;

    private struct Item
    {
        public Raylib_cs.Mesh Mesh;
        public Texture2D Texture;
        public Raylib_cs.Color Colour;
        public Vector3 Emission;
        public bool Unlit;
        public Matrix4x4 Transform;
    }

    public BareLoop()
    {
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
    }

    public int Count => _count;

    /// <summary>Copies what the world shows now: its main camera, light and opaque then far-to-near transparent meshes.</summary>
    public void Take(World world)
    {
        var cam = Camera.Main(world)!;
        // System.Numerics matrices are laid out for row vectors and raylib's for column vectors,
        // hence the transposes here and for each item.
        _projection = Matrix4x4.Transpose(cam.ProjectionMatrix);
        _view = Matrix4x4.Transpose(cam.ViewMatrix);
        _eye = cam.Transform.Position;
        var bg = cam.Background;
        _clear = new Raylib_cs.Color((byte)(bg.R * 255), (byte)(bg.G * 255), (byte)(bg.B * 255), (byte)255);
        var light = world.FindFirst<Light>()!;
        _lightDir = light.Transform.Forward;
        _lightColour = (light.Color * light.Intensity).Rgb();
        _ambient = light.Ambient.Rgb();
        world.CollectVisible(_scratch);
        var view = cam.ViewMatrix;
        // Drops objects whose layer bit is not in the camera's mask, layer 3 being bit value 8,
        // and transparent ones too faint to see.
        _scratch.RemoveAll(r => (cam.CullingMask & (1 << r.Object.Layer)) == 0 || (r.Transparent && r.Material.Color.A <= 0.002f));
        // Opaque meshes come first and compare as equal, as the depth test settles their overlaps.
        // Transparent ones blend with what is already drawn, so they are ordered by view-space Z,
        // the larger first: 12 before 5.
        _scratch.Sort((a, b) => a.Transparent != b.Transparent ? a.Transparent.CompareTo(b.Transparent)
            : !a.Transparent ? 0 : Vector3.Transform(b.Transform.Position, view).Z.CompareTo(Vector3.Transform(a.Transform.Position, view).Z));
        // Grows to twice the need and is not shrunk, so entries from _count on may be left from an
        // earlier snapshot; loops must stop at _count.
        if (_items.Length < _scratch.Count) _items = new Item[_scratch.Count * 2];
        _count = _scratch.Count;
        for (var i = 0; i < _count; i++)
        {
            var r = _scratch[i];
            var m = r.Material;
            _items[i] = new Item
            {
                Mesh = _meshes.Get(r.Mesh),
                Texture = m.Texture != null ? _textures.Get(m.Texture) : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1 },
                Colour = m.Color.ToRaylib(),
                Emission = m.Emission.Rgb() * m.Emission.A,
                Unlit = m.Unlit,
                Transform = Matrix4x4.Transpose(r.Transform.LocalToWorld),
            };
        }
    }

    public void Frame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(_clear);
        Rlgl.DrawRenderBatchActive();
        // the window's 2D projection is not set again by the next frame's start: it is given back after the 3D pass,
        // or the host drawn next in the same window would draw its 2D layers off screen
        var projection = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixProjection(_projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(_view);
        Rlgl.EnableDepthTest();
        _shader.SetLight(_lightDir, _lightColour, _ambient, _eye);
        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        for (var i = 0; i < _count; i++)
        {
            ref var it = ref _items[i];
            map->Color = it.Colour;
            map->Texture = it.Texture;
            _shader.SetSurface(it.Emission, it.Unlit);
            Raylib.DrawMesh(it.Mesh, _material, it.Transform);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(projection);
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _textures.Dispose();
        _shader.Dispose();
    }
}
