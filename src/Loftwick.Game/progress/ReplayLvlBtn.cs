using Loftwick.Engine;

namespace Loftwick.Game;

/// <summary>Starts the level again; the run score and level number stay as they are.</summary>
public sealed class ReplayLvlBtn : Component
{
    protected override void OnTapped() => Scenes.Load(Scenes.ActiveIndex);
}
