using Loftwick.Engine.Core;

namespace Loftwick.Game.Progress;

/// <summary>
/// The scene that plays a level outside the chain (the editor's board, a saved level, the daily level) and where
/// it leads back to. The flow that starts such a level sets the way back; the chain only asks, so such a level
/// opens nothing and its next button goes back where it came from.
/// </summary>
public static class OffChainPlay
{
    public const string SceneName = "PlayLevel";

    /// <summary>The level select, where such a level goes back to unless told otherwise.</summary>
    public const string SelectScene = "MainMenu";

    public static string ReturnScene { get; set; } = SelectScene;

    [ClassStateReset]
    private static void ResetClassState() => ReturnScene = SelectScene;

    public static bool IsActive(World? world) => world?.Scenes.ActiveName == SceneName;
}
