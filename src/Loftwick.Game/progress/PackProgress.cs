using Loftwick.Game.Levels;

namespace Loftwick.Game.Progress;

/// <summary>
/// The level packs beside the chain: pack 1 opens when the chain's Level 10 is won, each later pack at
/// <see cref="StarsToOpenNext"/> stars in the pack before it; in an open pack the first level is open and each
/// won level opens the one after it. Read from the kept stars alone, so the chain's arrays stay as they are.
/// </summary>
public static class PackProgress
{
    public const int StarsToOpenNext = 30;

    /// <summary>The chain level whose win opens the first pack.</summary>
    public const string OpensFirst = "Level10";

    /// <summary>The scene of a pack's own select screen.</summary>
    public static string ScreenOf(int pack) => "Pack" + pack;

    public static bool IsOpen(PreferenceStore prefs, int pack) =>
        pack == 1 ? LevelStars.Of(prefs, OpensFirst).Stars > 0
        : pack > 1 && pack <= LevelPacks.Count && LevelStars.Total(prefs, LevelPacks.Levels(pack - 1)) >= StarsToOpenNext;

    public static int Stars(PreferenceStore prefs, int pack) => LevelStars.Total(prefs, LevelPacks.Levels(pack));

    public static int MostStars => LevelPacks.LevelsPerPack * LevelStars.Most;

    /// <summary>A pack level is open when its pack is, and it is the pack's first or the one before it is won.</summary>
    public static bool IsLevelOpen(PreferenceStore prefs, string scene)
    {
        var pack = LevelPacks.PackOf(scene);
        if (pack == 0 || !IsOpen(prefs, pack)) return false;
        var levels = LevelPacks.Levels(pack);
        var i = IndexOf(levels, scene);
        return i == 0 || LevelStars.Of(prefs, levels[i - 1]).Stars > 0;
    }

    /// <summary>Where a pack level's next button goes: the next level of its pack, from the last back to the pack's screen.</summary>
    public static string NextScene(string scene)
    {
        var pack = LevelPacks.PackOf(scene);
        var levels = LevelPacks.Levels(pack);
        var i = IndexOf(levels, scene);
        return i + 1 < levels.Count ? levels[i + 1] : ScreenOf(pack);
    }

    private static int IndexOf(IReadOnlyList<string> levels, string scene)
    {
        for (var i = 0; i < levels.Count; i++) if (levels[i] == scene) return i;
        return -1;
    }
}
