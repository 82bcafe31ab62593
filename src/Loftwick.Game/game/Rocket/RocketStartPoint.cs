using Loftwick.Engine.Core;

namespace Loftwick.Game.Game.Rocket;

/// <summary>Marks one end of the rocket's slider in the scene.</summary>
public sealed class RocketStartPoint : Component
{
}
