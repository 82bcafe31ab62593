using Loftwick.Engine.Core;
using Loftwick.Game.Game.Rocket;

namespace Loftwick.Game.Game.Hud;

/// <summary>The 3D button that arms the rocket, then leaves the level.</summary>
public sealed class RocketBtn : Component
{
    public Rocket.Rocket? Rocket;

    protected override void OnTapped()
    {
        if (Rocket == null || Rocket.State != RocketState.Dormant) return;
        // behind the end-of-level message nothing on the board answers
        if (FindFirst<GamePlayManager>() is { _finishedLevel: true }) return;
        Rocket.Activate();
        Object.SetActive(false);
    }
}
