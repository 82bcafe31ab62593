using Loftwick.Engine.Core;

namespace Loftwick.Game.Levels.Play;

/// <summary>The home button of a custom level: back where the level came from, the run score untouched.</summary>
public sealed class LeaveCustomLevelBtn : Component
{
    protected override void OnTapped() => CustomPlay.Leave(World);
}
