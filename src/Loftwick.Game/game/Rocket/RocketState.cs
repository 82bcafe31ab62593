/*
 * Selects the rocket's step each frame: hide, follow the pointer or climb.
 */
namespace Loftwick.Game.Game.Rocket;

public enum RocketState
{
    Dormant = 0,
    Positioning = 1,
    Firing = 2,
}
