using Loftwick.Engine;

namespace Loftwick.Game;

/// <summary>The one seam between a host and the game: registers the game's scenes in build order.</summary>
public static class GameSetup
{
    public static void Install(World world, GameSettings settings)
    {
        world.Services.Set(settings);
        // Scenes are registered here in build order as the subsystems provide them.
    }
}
