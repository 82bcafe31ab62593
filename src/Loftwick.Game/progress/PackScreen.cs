using Loftwick.Engine.Core;

namespace Loftwick.Game.Progress;

/// <summary>The pack screens' back key: the pack select goes back to the level select, a pack's screen to the pack select.</summary>
public sealed class PackScreen : Component
{
    public string BackTo = "MainMenu";

    protected override void OnFrame()
    {
        if (Input.TryConsumeBack(this)) Scenes.Load(BackTo);
    }
}
