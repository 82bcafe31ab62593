/*
 * The rocket's phases; its frame call branches on them.
 */
namespace Loftwick.Game.Game;

public enum RocketState
{
    Dormant = 0,
    Positioning = 1,
    Firing = 2,
}
