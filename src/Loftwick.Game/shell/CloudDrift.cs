using Loftwick.Engine.Core;
using Loftwick.Game.Core;

namespace Loftwick.Game.Shell;

/// <summary>Moves a cloud slowly sideways and wraps it round the sky.</summary>
public sealed class CloudDrift : Component
{
    public float Speed = 0.004f;
    public float HalfSpan = 8f;

    protected override void OnFrame()
    {
        // only seen: a proof's replay moves nothing that counts by leaving it still
        if (ProofReplay.Active) return;
        var p = Transform.Position;
        var x = p.X + Speed;
        if (x > HalfSpan) x = -HalfSpan;
        Transform.Position = p with { X = x };
    }
}
