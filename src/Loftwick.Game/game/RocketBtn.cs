using Loftwick.Engine.Core;

namespace Loftwick.Game.Game;

/// <summary>The 3D button that arms the rocket, then leaves the level.</summary>
public sealed class RocketBtn : Component
{
    public Rocket? Rocket;

    protected override void OnTapped()
    {
        if (Rocket == null || Rocket.State != RocketState.Dormant) return;
        Rocket.Activate();
        Object.SetActive(false);
    }
}
