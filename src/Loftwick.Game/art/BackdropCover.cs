using System.Numerics;
using Loftwick.Engine;

namespace Loftwick.Game;

/// <summary>
/// Keeps a painted backdrop behind the whole window: scaled evenly until it covers what the main camera sees,
/// its bottom edge held on the view's bottom so the painted ground stays in sight and only sky is cut off.
/// At the shape it was painted for it keeps its own size.
/// </summary>
public sealed class BackdropCover : Component
{
    /// <summary>The backdrop's size at scale 1, in world units (its painted shape).</summary>
    public Vector2 Size = new(9, 16);

    private float _halfWidth, _halfHeight;
    private float _centreY = float.NaN;

    protected override void OnStarted() => Apply();
    protected override void OnFrame() => Apply();

    private void Apply()
    {
        if (Camera.Main(World) is not { } cam || Size.X <= 0 || Size.Y <= 0) return;
        var halfH = cam.OrthographicSize;
        var halfW = halfH * cam.Aspect;
        if (!float.IsFinite(halfW) || !float.IsFinite(halfH) || halfW <= 0 || halfH <= 0) return;
        var centreY = cam.Transform.Position.Y;
        if (halfW == _halfWidth && halfH == _halfHeight && centreY == _centreY) return;
        _halfWidth = halfW;
        _halfHeight = halfH;
        _centreY = centreY;

        var k = MathF.Max(1, MathF.Max(2 * halfW / Size.X, 2 * halfH / Size.Y));
        var t = Transform;
        t.LocalScale = new Vector3(Size.X * k, Size.Y * k, t.LocalScale.Z);
        var bottom = MathF.Min(centreY - halfH, centreY - Size.Y / 2);
        t.Position = new Vector3(t.Position.X, bottom + Size.Y * k / 2, t.Position.Z);
    }
}
