using System.Numerics;
using Loftwick.Engine.Core;
using Loftwick.Game.Core;

namespace Loftwick.Game.Game.Effects;

/// <summary>Spins its object about the view axis and pulses its size: sparkles round a saved dragon.</summary>
public sealed class Twinkle : Component
{
    public float Spin = 0.08f;
    public float Phase;
    private Vector3 _scale;
    private float _startPhase = float.NaN;

    protected override void OnStarted()
    {
        // a pooled sparkle starts again from the phase it was built with
        if (float.IsNaN(_startPhase)) _startPhase = Phase;
        Phase = _startPhase;
        _scale = Transform.LocalScale;
    }

    protected override void OnFrame()
    {
        // only seen: a proof's replay moves nothing that counts by leaving it still
        if (ProofReplay.Active) return;
        Phase += 0.2f;
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Spin);
        Transform.LocalScale = _scale * (0.8f + 0.25f * MathF.Sin(Phase));
    }
}
