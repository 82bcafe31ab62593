using Loftwick.Engine;

namespace Loftwick.Game;

/// <summary>The select screen's back key: returns to the home screen.</summary>
public sealed class LevelScreen : Component
{
    protected override void OnFrame()
    {
        if (Input.KeyWentDown(Key.Escape) && Scenes.ActiveName == "MainMenu") Scenes.Load("Home");
    }
}
