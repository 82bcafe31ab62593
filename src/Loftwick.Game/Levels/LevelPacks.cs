namespace Loftwick.Game.Levels;

/// <summary>
/// The level packs beside the ten-level chain: three packs of twenty levels, each a file in content/levels
/// named by its pack and place (Pack1_01 ... Pack3_20), made by the pack maker (Levels/Packs) from a fixed seed.
/// </summary>
public static class LevelPacks
{
    public const int Count = 3;
    public const int LevelsPerPack = 20;

    /// <summary>The seed the shipped packs were made from.</summary>
    public const ulong Seed = 2027;

    public static string SceneName(int pack, int level) => $"Pack{pack}_{level:00}";

    /// <summary>The levels of a pack (1 to <see cref="Count"/>), in playing order.</summary>
    public static IReadOnlyList<string> Levels(int pack) =>
        pack is >= 1 and <= Count
            ? Enumerable.Range(1, LevelsPerPack).Select(i => SceneName(pack, i)).ToArray()
            : throw new ArgumentOutOfRangeException(nameof(pack), pack, $"packs are 1 to {Count}");

    public static IReadOnlyList<string> AllLevels { get; } = Enumerable.Range(1, Count).SelectMany(Levels).ToArray();

    /// <summary>The pack a scene belongs to, or 0 for a scene of no pack.</summary>
    public static int PackOf(string sceneName) =>
        sceneName.Length == 8 && sceneName.StartsWith("Pack", StringComparison.Ordinal) && sceneName[5] == '_'
        && sceneName[4] is >= '1' and <= '9' && sceneName[4] - '0' <= Count && AllLevels.Contains(sceneName)
            ? sceneName[4] - '0' : 0;
}
