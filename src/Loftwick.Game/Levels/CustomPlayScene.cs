using Loftwick.Engine.Core;

namespace Loftwick.Game.Levels;

/// <summary>
/// The scene of a custom play (a level outside the chain: the editor's board, a saved level, the daily level)
/// and where it leads back to. It sits below the level chain, which only asks: such a level opens nothing and its
/// next button goes back where it came from. The play itself is <c>Levels.Play.CustomPlay</c>.
/// </summary>
public static class CustomPlayScene
{
    public const string SceneName = "PlayLevel";

    /// <summary>The level select, where a custom play goes back to unless told otherwise.</summary>
    public const string SelectScene = "MainMenu";

    /// <summary>Where a custom play goes back to; the flow that starts it sets it.</summary>
    public static string ReturnScene { get; set; } = SelectScene;

    [ClassStateReset]
    private static void ResetClassState() => ReturnScene = SelectScene;

    public static bool IsActive(World? world) => world?.Scenes.ActiveName == SceneName;
}
