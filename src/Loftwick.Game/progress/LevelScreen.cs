using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;


namespace Loftwick.Game.Progress;

/// <summary>The select screen's back key (returns to the home screen), and its greeting after the last level.</summary>
public sealed class LevelScreen : Component
{
    protected override void OnStarted()
    {
        if (!LevelProgress.clearedAll) return;
        LevelProgress.clearedAll = false;
        if (FindObject("SelectTitle")?.GetComponent<TextMesh>() is { } title) title.Text = LevelProgress.ClearedAllText;
    }

    protected override void OnFrame()
    {
        if (Scenes.ActiveName == "MainMenu" && Input.TryConsumeBack(this)) Scenes.Load("Home");
    }
}
