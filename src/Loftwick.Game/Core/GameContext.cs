using Loftwick.Engine.Core;

namespace Loftwick.Game.Core;

/// <summary>
/// The running world, for the class-level operations called without a component: the sound
/// switch, and the level chain working out the level of a run started straight in a level.
/// </summary>
public static class GameContext
{
    public static World? World { get; set; }
}
