using System.Numerics;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;

namespace Loftwick.Game.Shell;

/// <summary>
/// Keeps a painted backdrop behind the whole window: scaled evenly until it covers what the main camera sees,
/// its bottom edge held on the view's bottom so the painted ground stays in sight and only sky is cut off.
/// Its painted size is the scale it has when it starts, which it keeps at the shape it was painted for.
/// </summary>
public sealed class BackdropCover : Component
{
    private Vector2 _painted;
    private Vector2 _half;
    private float _centreY = float.NaN;

    protected override void OnStarted()
    {
        _painted = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        Apply();
    }

    protected override void OnFrame() => Apply();

    private void Apply()
    {
        if (Camera.Main(World) is not { } cam || _painted.X <= 0 || _painted.Y <= 0) return;
        var half = cam.OrthographicHalfExtents;
        if (!float.IsFinite(half.X) || !float.IsFinite(half.Y) || half.X <= 0 || half.Y <= 0) return;
        var centreY = cam.Transform.Position.Y;
        if (half == _half && centreY == _centreY) return;
        _half = half;
        _centreY = centreY;

        var k = MathF.Max(1, MathF.Max(2 * half.X / _painted.X, 2 * half.Y / _painted.Y));
        var t = Transform;
        t.LocalScale = new Vector3(_painted.X * k, _painted.Y * k, t.LocalScale.Z);
        var bottom = MathF.Min(centreY - half.Y, centreY - _painted.Y / 2);
        t.Position = new Vector3(t.Position.X, bottom + _painted.Y * k / 2, t.Position.Z);
    }
}
