using Loftwick.Engine;

namespace Loftwick.Game;

/// <summary>Starts the level again from the run score it began with; the level number stays as it is.</summary>
public sealed class ReplayLvlBtn : Component
{
    protected override void OnTapped()
    {
        FindFirst<GamePlayManager>()?.RewindRunScore();
        Scenes.Load(Scenes.ActiveIndex);
    }
}
