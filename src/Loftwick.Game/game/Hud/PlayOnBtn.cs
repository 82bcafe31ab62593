using Loftwick.Engine.Core;

namespace Loftwick.Game.Game.Hud;

/// <summary>Closes the note it sits on; play goes on as before.</summary>
public sealed class PlayOnBtn : Component
{
    public SceneObject? Note;

    protected override void OnTapped() => Note?.SetActive(false);
}
