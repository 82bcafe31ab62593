using Loftwick.Engine.Core;
using Loftwick.Game.Game.Advice;

namespace Loftwick.Game.Game.Hud;

/// <summary>The in-level hint button: asks the level's advisor, which answers once the board is at rest.</summary>
public sealed class HintBtn : Component
{
    protected override void OnTapped() => FindFirst<LevelAdvisor>()?.RequestHint();
}
