using Loftwick.Engine.Core;

namespace Loftwick.Game.Game.Board;

/// <summary>Level-editing marker on the scene's backdrop; keeps it from being edited by accident.</summary>
public sealed class Background : Component
{
    protected override void OnStarted() => Object.EditorFlags |= PlaceHolder.NotEditableFlag;
}
