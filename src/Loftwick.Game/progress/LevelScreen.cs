using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Game.Lang;

namespace Loftwick.Game.Progress;

/// <summary>The select screen's back key (returns to the home screen), and its greeting after the last level.</summary>
public sealed class LevelScreen : Component
{
    // the names of the objects this looks up, as the scene builders make them
    public const string TitleName = "SelectTitle";

    protected override void OnStarted()
    {
        if (!LevelProgress.clearedAll) return;
        LevelProgress.clearedAll = false;
        var title = FindObject(TitleName);
        if (title?.GetComponent<LocalizedText>() is { } localized)
        {
            localized.Key = "select.cleared_all";
            localized.Apply();
        }
        else if (title?.GetComponent<TextMesh>() is { } mesh) mesh.Text = Texts.Get("select.cleared_all");
    }

    protected override void OnFrame()
    {
        if (Scenes.ActiveName == "MainMenu" && Input.TryConsumeBack(this)) Scenes.Load("Home");
    }
}
