using System.Globalization;
using Loftwick.Engine.Logging;

namespace Loftwick.Game.Levels;

/// <summary>
/// Stars per level, by taps against the fewest that win it: 3 at the fewest, 2 within a few more (a setting),
/// 1 for any win. Kept per level with the level's best score under keys of their own ("Stars." + scene, the
/// text "stars best"); a later, worse win never lowers either.
/// </summary>
public static class LevelStars
{
    public const int Most = 3;
    public const string KeyPrefix = "Stars.";

    public static string KeyOf(string scene) => KeyPrefix + scene;

    /// <summary>The levels whose stars the home screen adds up: the ten numbered levels and the two bonus levels.</summary>
    public static IReadOnlyList<string> ChainScenes => LevelLibrary.SceneNames;

    /// <summary>The levels whose stars are kept: the chain's and the packs'.</summary>
    public static bool Keeps(string scene) => LevelLibrary.SceneNames.Contains(scene) || LevelPacks.PackOf(scene) > 0;

    /// <summary>Stars for a win in <paramref name="taps"/> where <paramref name="fewest"/> win; extra taps within <paramref name="twoStarExtra"/> give 2.</summary>
    public static int Rate(int taps, int fewest, int twoStarExtra) =>
        taps <= fewest ? 3 : taps <= fewest + Math.Max(0, twoStarExtra) ? 2 : 1;

    /// <summary>The stars and best score kept for the level: (0, 0) when none (a damaged value counts as none, with a log line).</summary>
    public static (int Stars, int Best) Of(PreferenceStore prefs, string scene)
    {
        var key = KeyOf(scene);
        if (!prefs.HasKey(key)) return (0, 0);
        var parts = prefs.GetString(key).Split(' ');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var stars) && stars is >= 1 and <= Most
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var best))
            return (stars, best);
        Log.Warn($"{key} does not read as stars and a best score; it is taken as not yet won.");
        return (0, 0);
    }

    /// <summary>What a win changed: the stars it added (0 when it earned no more than before) and whether its score is a new best.</summary>
    public readonly record struct Outcome(int StarsBefore, int StarsNow, bool NewBest)
    {
        public int Gained => StarsNow - StarsBefore;
    }

    /// <summary>Keeps a win: the higher stars and the higher score of this win and those before, on disk at once.</summary>
    public static Outcome Record(PreferenceStore prefs, string scene, int stars, int score)
    {
        stars = Math.Clamp(stars, 1, Most);
        score = Math.Max(0, score);
        var (had, best) = Of(prefs, scene);
        var now = Math.Max(had, stars);
        var newBest = had == 0 ? score > 0 : score > best;
        prefs.SetString(KeyOf(scene), string.Create(CultureInfo.InvariantCulture, $"{now} {Math.Max(best, score)}"));
        prefs.SaveIfChanged();
        return new Outcome(had, now, newBest);
    }

    public static int Total(PreferenceStore prefs, IEnumerable<string> scenes) => scenes.Sum(s => Of(prefs, s).Stars);
}
