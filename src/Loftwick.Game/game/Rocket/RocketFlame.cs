using System.Numerics;
using Loftwick.Engine.Core;

namespace Loftwick.Game.Game.Rocket;

/// <summary>The rocket's exhaust: a small fuse spark while armed, a flickering flame once fired.</summary>
public sealed class RocketFlame : Component
{
    public Rocket? Rocket;
    private Vector3 _scale;
    private int _frame;

    protected override void OnStarted() => _scale = Transform.LocalScale;

    protected override void OnFrame()
    {
        _frame++;
        var flicker = 0.85f + 0.3f * MathF.Abs(MathF.Sin(_frame * 0.9f));
        var size = Rocket?.State == RocketState.Firing ? 1.6f : 0.45f;
        Transform.LocalScale = new Vector3(_scale.X * (0.8f + 0.2f * flicker), _scale.Y * size * flicker, _scale.Z);
    }
}
