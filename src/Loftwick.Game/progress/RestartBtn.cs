using Loftwick.Engine;

namespace Loftwick.Game;

/// <summary>The failure message's restart: reloads the level scene.</summary>
public sealed class RestartBtn : Component
{
    protected override void OnTapped() => Scenes.Load(Scenes.ActiveIndex);
}
