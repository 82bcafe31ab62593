using Loftwick.Engine.Core;

namespace Loftwick.Game.Game.Board;

/// <summary>Level-editing marker on the object that holds the board; keeps it from being edited by accident.</summary>
public sealed class Container : Component
{
    protected override void OnStarted() => Object.EditorFlags |= PlaceHolder.NotEditableFlag;
}
