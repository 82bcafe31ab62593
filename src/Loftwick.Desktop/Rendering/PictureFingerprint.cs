using System.Numerics;
using System.Runtime.CompilerServices;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.ImmediateGui;
using Loftwick.Engine.Interaction;
using Loftwick.Engine.Widgets;
using Camera = Loftwick.Engine.Cameras.Camera;

namespace Loftwick.Desktop.Rendering;

/// <summary>
/// A 64-bit digest of everything the renderer reads from a world to draw it: cameras, light, meshes with
/// their transforms and materials, 3D texts, the widgets' and the GUI's draw lists, the keyboard highlight and
/// the screen's size. Two frames with one digest draw the same picture, so the window can show the last one
/// instead of drawing it again. Nothing is allocated.
/// </summary>
public sealed class PictureFingerprint
{
    private readonly List<Camera> _cameras = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<TextMesh> _texts = new();
    private ulong _h;

    /// <param name="world">The world whose frame is about to be drawn.</param>
    /// <param name="pixelScale">Window pixels per point: the same world drawn at another scale is another picture.</param>
    /// <param name="caretOn">Whether a blinking caret shows now (the one thing drawn from the clock, not the world).</param>
    public ulong Take(World world, float pixelScale, bool caretOn)
    {
        _h = Seed;
        Add(world.Screen.Width);
        Add(world.Screen.Height);
        Add(pixelScale);
        world.CollectVisible(_cameras);
        Add(_cameras.Count);
        foreach (var c in _cameras) Add(c);
        Add(world.FindFirst<Light>());
        world.CollectVisible(_renderers);
        Add(_renderers.Count);
        foreach (var r in _renderers) Add(r);
        world.CollectVisible(_texts);
        Add(_texts.Count);
        foreach (var t in _texts)
        {
            Add(t.Object.Layer);
            Add(t.Text);
            Add(t.Transform.Position);
            Add(t.Transform.LossyScale);
            Add(t.CharacterSize);
            Add(t.MaxWidth);
            Add(t.Color);
            Add(t.Outline);
            Add((int)t.Anchor);
            Add(t.Bold ? 1 : 0);
        }
        var items = world.Widgets.DrawList;
        Add(items.Count);
        for (var i = 0; i < items.Count; i++) Add(items[i], caretOn);
        var gui = world.Gui.Commands;
        Add(gui.Count);
        for (var i = 0; i < gui.Count; i++)
        {
            var c = gui[i];
            Add((int)c.Kind);
            Add(c.Rect);
            Add(c.Color);
            Add(c.Texture);
            Add(c.Text);
            Add(c.FontSize);
            Add((int)c.Alignment);
            Add(c.Bold ? 1 : 0);
        }
        Add(world.Focus.Active ? 1 : 0);
        if (world.Focus.Active) Add(world.Focus.Rect);
        _cameras.Clear();
        _renderers.Clear();
        _texts.Clear();
        return Mix(_h);
    }

    private const ulong Seed = 14695981039346656037UL;

    /// <summary>A digest of one mesh as the renderer draws it: its shape, place, material and picture.</summary>
    public ulong Of(MeshRenderer r)
    {
        _h = Seed;
        Add(r);
        return Mix(_h);
    }

    /// <summary>A digest of what a camera's 3D view is drawn with besides its meshes: the camera, the light, the framebuffer.</summary>
    public ulong OfView(Camera c, Light? light, float pixelScale, int width, int height)
    {
        _h = Seed;
        Add(c);
        Add(c.Transform.Position);
        Add(light);
        Add(pixelScale);
        Add(width);
        Add(height);
        return Mix(_h);
    }

    private void Add(Camera c)
    {
        Add(c.Depth);
        Add(c.PixelRect);
        Add(c.ClearsBackground ? 1 : 0);
        Add(c.Background);
        Add(c.CullingMask);
        Add(c.ViewMatrix);
        Add(c.ProjectionMatrix);
        Add(c.Orthographic ? 1 : 0);
        Add(c.NearClip);
        Add(c.FarClip);
    }

    private void Add(Light? light)
    {
        if (light == null) return;
        Add(light.Transform.Forward);
        Add(light.Color);
        Add(light.Intensity);
        Add(light.Ambient);
    }

    private void Add(MeshRenderer r)
    {
        Add(r.Object.Layer);
        Add((int)r.Mesh.Shape);
        Add(r.Mesh.Bevel);
        Add(r.Transform.LocalToWorld);
        var m = r.Material;
        Add(m.Color);
        Add(m.Emission);
        Add(m.Unlit ? 1 : 0);
        Add(m.Texture);
    }

    private void Add(in UiDrawItem item, bool caretOn)
    {
        Add((int)item.Kind);
        Add(item.Rect);
        Add(item.Clipped ? 1 : 0);
        if (item.Clipped) Add(item.Clip);
        Add(item.Color);
        if (item.Kind == UiDrawKind.Sprite)
        {
            Add(item.Texture);
            Add(item.Source);
            Add(item.Fill);
            Add((int)item.FillDirection);
            return;
        }
        Add(item.Text);
        Add(item.FontSize);
        Add((int)item.Alignment);
        Add(item.Bold ? 1 : 0);
        Add(item.Outline);
        Add(item.Wrap ? 1 : 0);
        Add(item.Caret);
        if (item.Caret >= 0) Add(caretOn ? 1 : 0);
    }

    private void Add(int v)
    {
        _h = (_h ^ (uint)v) * 1099511628211UL;
        _h ^= _h >> 29;
    }

    private void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));

    private void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    private void Add(Color c)
    {
        Add(c.R);
        Add(c.G);
        Add(c.B);
        Add(c.A);
    }

    private void Add(Rect r)
    {
        Add(r.X);
        Add(r.Y);
        Add(r.Width);
        Add(r.Height);
    }

    private void Add(in Matrix4x4 m)
    {
        Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M14);
        Add(m.M21); Add(m.M22); Add(m.M23); Add(m.M24);
        Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M34);
        Add(m.M41); Add(m.M42); Add(m.M43); Add(m.M44);
    }

    /// <summary>A picture counts by identity and by its version, so a repainted one is a change.</summary>
    private void Add(Texture? t)
    {
        if (t == null)
        {
            Add(0);
            return;
        }
        Add(RuntimeHelpers.GetHashCode(t));
        Add(t.Version);
    }

    private void Add(string? s)
    {
        if (s == null)
        {
            Add(-1);
            return;
        }
        Add(s.Length);
        foreach (var ch in s) Add(ch);
    }

    private static ulong Mix(ulong x)
    {
        x ^= x >> 33;
        x *= 0xff51afd7ed558ccdUL;
        x ^= x >> 33;
        return x;
    }
}
