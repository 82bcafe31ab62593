using Loftwick.Engine.Core;


namespace Loftwick.Game.Levels;

/// <summary>Where the level files live and which level scenes the game has, in build order.</summary>
public static class LevelLibrary
{
    /// <summary>The shipped levels, Level1 to Level10; the two bonus levels come after them.</summary>
    public const int LevelCount = 10;

    public static readonly IReadOnlyList<string> SceneNames =
        Enumerable.Range(1, LevelCount).Select(i => "Level" + i).Concat(new[] { "Unlock1", "Unlock2" }).ToArray();

    /// <summary>The content folder: next to the program, where the build copies content/.</summary>
    public static string ContentFolder { get; set; } = DefaultContentFolder;

    private static string DefaultContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    [ClassStateReset]
    private static void ResetClassState() => ContentFolder = DefaultContentFolder;

    public static string PathOf(string sceneName) => Path.Combine(ContentFolder, "levels", sceneName + ".txt");

    public static LevelLayout Load(string sceneName) => LevelLayout.Load(PathOf(sceneName));

    /// <summary>
    /// Registers every level scene with the builder the scenes' room gives; each reads its file when it loads,
    /// so an edited file shows on the next load.
    /// </summary>
    public static void Register(SceneManager scenes, Action<World, string> build)
    {
        foreach (var name in SceneNames)
            scenes.Register(name, world => build(world, name));
    }
}
