using Loftwick.Engine;

namespace Loftwick.Game;

/// <summary>Marks the other end of the rocket's slider in the scene.</summary>
public sealed class RocketEndPoint : Component
{
}
