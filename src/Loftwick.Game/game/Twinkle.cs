using System.Numerics;
using Loftwick.Engine.Core;

namespace Loftwick.Game.Game;

/// <summary>Spins its object about the view axis and pulses its size: sparkles round a saved dragon.</summary>
public sealed class Twinkle : Component
{
    public float Spin = 0.08f;
    public float Phase;
    private Vector3 _scale;

    protected override void OnStarted() => _scale = Transform.LocalScale;

    protected override void OnFrame()
    {
        Phase += 0.2f;
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Spin);
        Transform.LocalScale = _scale * (0.8f + 0.25f * MathF.Sin(Phase));
    }
}
