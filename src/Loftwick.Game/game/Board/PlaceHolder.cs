using Loftwick.Engine.Core;

namespace Loftwick.Game.Game.Board;

/// <summary>The holder under which a level's board pieces are laid out.</summary>
public sealed class PlaceHolder : Component
{
    public const int NotEditableFlag = 8;
    public const string GizmoIcon = "PlaceholderGizmo.png";

    protected override void OnStarted() => Object.EditorFlags |= NotEditableFlag;

    public GridObject[] GetChildGridObjects() => Object.GetComponentsInChildren<GridObject>(includeInactive: true).ToArray();

    /// <summary>Editor overlay: there is no scene editor in this build, so nothing is drawn.</summary>
    public void DrawEditorOverlay() { }
}
