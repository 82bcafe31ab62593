using System.Numerics;
using Loftwick.Engine.Core;
using Loftwick.Game.Core;

namespace Loftwick.Game.Game.Effects;

/// <summary>Flaps a dragon's wing about its root; the body itself never turns.</summary>
public sealed class WingFlap : Component
{
    public float Side = 1;
    public float Phase;
    private Quaternion _rest;

    protected override void OnStarted() => _rest = Transform.LocalRotation;

    protected override void OnFrame()
    {
        // only seen: a proof's replay moves nothing that counts by leaving it still
        if (ProofReplay.Active) return;
        Phase += 0.12f;
        Transform.LocalRotation = _rest * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Side * 0.35f * MathF.Sin(Phase));
    }
}
