using Loftwick.Engine.Core;

namespace Loftwick.Game.Game.Board;

/// <summary>Common base of every board piece: an object is a board piece when it carries one.</summary>
public abstract class GridObject : Component
{
}
