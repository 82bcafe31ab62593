using System.Numerics;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;

namespace Loftwick.Game.Shell;

/// <summary>
/// Keeps a level's scenery behind the whole window. The scenery is built for the window's shape when the
/// level loads; when the window is reshaped later the camera shows more than that (wider or taller), and
/// without this the sky, lawn and soil would end inside the window with bare background beside them.
/// The sky is stretched (its gradient runs top to bottom only); lawn and soil are laid again beside and
/// below the originals as copies without colliders, so the floor the dragons land on stays as it was.
/// </summary>
public sealed class SceneryFit : Component
{
    public SceneObject? Sky;
    public SceneObject? Lawn;
    public SceneObject? Soil;
    /// <summary>Kept in the upper left of the view, however the view is reshaped.</summary>
    public SceneObject? Sun;
    public List<CloudDrift> Clouds = new();
    /// <summary>The sky's size as a share of the visible width and height (it overlaps the edges a little).</summary>
    public Vector2 SkyShare = new(1.3f, 1.2f);
    /// <summary>How far past the visible edge a cloud drifts before it comes round again.</summary>
    public float CloudMargin = 2.5f;
    /// <summary>Copies laid at most per side and downward: a minimised or sliver-thin window must not build a field of them.</summary>
    public int MaxCopies = 12;

    private float _halfWidth, _halfHeight;
    private readonly HashSet<(int Col, int Row)> _lawnTiles = new() { (0, 0) };
    private readonly HashSet<(int Col, int Row)> _soilTiles = new() { (0, 0) };

    public int CopyCount => _lawnTiles.Count + _soilTiles.Count - 2;

    protected override void OnStarted() => Apply();
    protected override void OnFrame() => Apply();

    private void Apply()
    {
        if (Camera.Main(World) is not { } cam) return;
        var half = cam.OrthographicHalfExtents;
        float halfW = half.X, halfH = half.Y;
        if (!float.IsFinite(halfW) || !float.IsFinite(halfH)) return;
        if (halfW == _halfWidth && halfH == _halfHeight) return;
        _halfWidth = halfW;
        _halfHeight = halfH;
        var bottom = cam.Transform.Position.Y - halfH;

        if (Sky != null)
        {
            // the view's centre moves with its shape too (the board stays on the ground, the sky grows above it)
            var at = Sky.Transform.Position;
            Sky.Transform.Position = new Vector3(at.X, cam.Transform.Position.Y, at.Z);
            Sky.Transform.LocalScale = new Vector3(halfW * 2 * SkyShare.X, halfH * 2 * SkyShare.Y, Sky.Transform.LocalScale.Z);
        }
        if (Sun != null)
        {
            var z = Sun.Transform.Position.Z;
            Sun.Transform.Position = new Vector3(cam.Transform.Position.X - Math.Min(halfW * 0.6f, halfW - 1.2f), bottom + 2 * halfH - 2.2f, z);
        }
        foreach (var cloud in Clouds)
            cloud.HalfSpan = halfW + CloudMargin;
        Cover(Lawn, _lawnTiles, halfW, null);
        Cover(Soil, _soilTiles, halfW, bottom);
    }

    /// <summary>Lays copies of the piece side by side (and downward when a bottom is given) until they reach the view's edges.</summary>
    private void Cover(SceneObject? piece, HashSet<(int, int)> laid, float halfW, float? bottom)
    {
        if (piece?.GetComponent<MeshRenderer>() is not { } look) return;
        var origin = piece.Transform.Position;
        var size = piece.Transform.LocalScale;
        if (size.X <= 0 || size.Y <= 0) return;
        var cols = Math.Clamp(MathF.Ceiling((halfW - MathF.Abs(origin.X) - size.X / 2) / size.X), 0, MaxCopies);
        var rows = bottom is { } b ? Math.Clamp(MathF.Ceiling((origin.Y - size.Y / 2 - b) / size.Y), 0, MaxCopies) : 0;
        for (var c = -(int)cols; c <= cols; c++)
            for (var r = 0; r <= rows; r++)
            {
                if (!laid.Add((c, r))) continue;
                var copy = World.CreateObject(piece.Name + "Copy", piece.Parent);
                copy.Layer = Layers.IgnoreRaycast;
                copy.Transform.Position = origin + new Vector3(c * size.X, -r * size.Y, 0);
                copy.Transform.Rotation = piece.Transform.Rotation;
                copy.Transform.LocalScale = size;
                copy.AddComponent(new MeshRenderer { Mesh = look.Mesh, Material = look.Material });
            }
    }
}
