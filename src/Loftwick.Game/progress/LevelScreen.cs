using Loftwick.Engine;
using Loftwick.Game.Lang;

namespace Loftwick.Game;

/// <summary>The select screen's back key (returns to the home screen), and its greeting after the last level.</summary>
public sealed class LevelScreen : Component
{
    protected override void OnStarted()
    {
        if (!LevelProgress.clearedAll) return;
        LevelProgress.clearedAll = false;
        var title = FindObject("SelectTitle");
        if (title?.GetComponent<LocalizedText>() is { } localized)
        {
            localized.Key = "select.cleared_all";
            localized.Apply();
        }
        else if (title?.GetComponent<TextMesh>() is { } mesh) mesh.Text = Texts.Get("select.cleared_all");
    }

    protected override void OnFrame()
    {
        if (Input.KeyWentDown(Key.Escape) && Scenes.ActiveName == "MainMenu") Scenes.Load("Home");
    }
}
