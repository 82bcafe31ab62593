using Loftwick.Engine;

namespace Loftwick.Game;

/// <summary>The select screen's back key: returns to the home screen.</summary>
public sealed class LevelScreen : Component
{
    protected override void OnFrame()
    {
        if (Scenes.ActiveName == "MainMenu" && Input.TryConsumeBack(this)) Scenes.Load("Home");
    }
}
