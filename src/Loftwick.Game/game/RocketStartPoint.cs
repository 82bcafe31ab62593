using Loftwick.Engine;

namespace Loftwick.Game;

/// <summary>Marks one end of the rocket's slider in the scene.</summary>
public sealed class RocketStartPoint : Component
{
}
