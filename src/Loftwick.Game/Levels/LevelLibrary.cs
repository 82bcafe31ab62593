using Loftwick.Engine.Core;
using Loftwick.Game.Core;

namespace Loftwick.Game.Levels;

/// <summary>Where the level files live and which level scenes the game has, in build order.</summary>
public static class LevelLibrary
{
    /// <summary>The shipped levels, Level1 to Level10; the two bonus levels come after them.</summary>
    public const int LevelCount = 10;

    public static readonly IReadOnlyList<string> SceneNames =
        Enumerable.Range(1, LevelCount).Select(i => "Level" + i).Concat(new[] { "Unlock1", "Unlock2" }).ToArray();

    /// <summary>The shipped levels a run scores on (the chain's, its bonus levels and the packs'): each counts once a run and is proven.</summary>
    public static IReadOnlyList<string> RunScenes { get; } = SceneNames.Concat(LevelPacks.AllLevels).ToArray();

    private static readonly HashSet<string> RunSceneSet = new(RunScenes, StringComparer.Ordinal);

    public static bool IsRunScene(string sceneName) => RunSceneSet.Contains(sceneName);

    /// <summary>The content folder the levels are read from (the texts read it too).</summary>
    public static string ContentFolder
    {
        get => GameContent.Folder;
        set => GameContent.Folder = value;
    }

    /// <summary>The two bonus levels: no rocket to fall back on, and their own place in the chain.</summary>
    public static bool IsBonusScene(string sceneName) => sceneName is "Unlock1" or "Unlock2";

    public static string PathOf(string sceneName) => Path.Combine(ContentFolder, "levels", sceneName + ".txt");

    public static LevelLayout Load(string sceneName) => LevelLayout.Load(PathOf(sceneName));

    /// <summary>
    /// Registers every level scene with the builder the scenes' room gives; each reads its file when it loads,
    /// so an edited file shows on the next load.
    /// </summary>
    public static void Register(SceneManager scenes, Action<World, string> build)
    {
        foreach (var name in RunScenes)
            scenes.Register(name, world => build(world, name));
    }
}
