using Loftwick.Engine.Core;
using Loftwick.Game.Game.Advice;

namespace Loftwick.Game.Game.Hud;

/// <summary>Whether a panel stands over the level (the end message, the dead-end note, the pause panel): effects make way for it.</summary>
public static class PanelUp
{
    public static bool Any(World world) =>
        world.FindFirst<EndLvlMsg>() != null || world.FindFirst<LevelAdvisor>() is { NoteShowing: true } || PausePanel.IsPaused(world);
}
