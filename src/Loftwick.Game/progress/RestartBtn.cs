using Loftwick.Engine.Core;
using Loftwick.Game.Game;

namespace Loftwick.Game.Progress;

/// <summary>The failure message's restart: reloads the level scene from the run score it began with.</summary>
public sealed class RestartBtn : Component
{
    protected override void OnTapped()
    {
        FindFirst<GamePlayManager>()?.RewindRunScore();
        Scenes.Load(Scenes.ActiveIndex);
    }
}
