using Loftwick.Engine;

namespace Loftwick.Game.Levels;

/// <summary>Where the level files live and which level scenes the game has, in build order.</summary>
public static class LevelLibrary
{
    public static readonly IReadOnlyList<string> SceneNames =
        Enumerable.Range(1, LevelProgress.LevelCount).Select(i => "Level" + i).Concat(new[] { "Unlock1", "Unlock2" }).ToArray();

    /// <summary>The content folder: next to the program, where the build copies content/.</summary>
    public static string ContentFolder { get; set; } = DefaultContentFolder;

    private static string DefaultContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    [ClassStateReset]
    private static void ResetClassState() => ContentFolder = DefaultContentFolder;

    public static string PathOf(string sceneName) => Path.Combine(ContentFolder, "levels", sceneName + ".txt");

    public static LevelLayout Load(string sceneName) => LevelLayout.Load(PathOf(sceneName));

    /// <summary>Registers every level scene; each reads its file when it loads, so an edited file shows on the next load.</summary>
    public static void Register(SceneManager scenes)
    {
        foreach (var name in SceneNames)
            scenes.Register(name, world => LevelScene.Build(world, name));
    }
}
