using Loftwick.Engine.Core;

namespace Loftwick.Game.Progress;

/// <summary>The end-of-level message's next-level button: moves the player along the unlock chain.</summary>
public sealed class NextLvlBtn : Component
{
    public static bool unlock1complete;
    public static bool unlock2complete;

    [ClassStateReset]
    public static void ResetClassState() => unlock1complete = unlock2complete = false;

    protected override void OnTapped() => Scenes.Load(LevelProgress.NextScene(Scenes.ActiveName));
}
