using Loftwick.Engine;

namespace Loftwick.Game;

/// <summary>The running world, for the few class-level operations that are called without a component (the sound switch).</summary>
public static class GameContext
{
    public static World? World { get; set; }

    public static GameSettings Settings => World?.Services.Get<GameSettings>() ?? new GameSettings();
}
