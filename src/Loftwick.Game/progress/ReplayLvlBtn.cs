using Loftwick.Engine.Core;
using Loftwick.Game.Game;

namespace Loftwick.Game.Progress;

/// <summary>Starts the level again from the run score it began with; the level number stays as it is.</summary>
public sealed class ReplayLvlBtn : Component
{
    protected override void OnTapped()
    {
        FindFirst<GamePlayManager>()?.RewindRunScore();
        Scenes.Load(Scenes.ActiveIndex);
    }
}
