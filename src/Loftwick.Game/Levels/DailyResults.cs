using System.Globalization;
using Loftwick.Engine.Logging;

namespace Loftwick.Game.Levels;

/// <summary>The player's best of each daily level on this device: fewest taps, then the higher score.</summary>
public static class DailyResults
{
    public static string KeyOf(DateOnly date) => "Daily." + date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The best kept for the date, or null (a damaged value counts as none, with a log line).</summary>
    public static (int Taps, int Score)? Best(PreferenceStore prefs, DateOnly date)
    {
        var key = KeyOf(date);
        if (!prefs.HasKey(key)) return null;
        var parts = prefs.GetString(key).Split(' ');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var taps)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var score))
            return (taps, score);
        Log.Warn($"{key} does not read as taps and score; it is taken as no result.");
        return null;
    }

    /// <summary>Keeps a win when it beats the best of the date; true when it did.</summary>
    public static bool Record(PreferenceStore prefs, DateOnly date, int taps, int score)
    {
        if (Best(prefs, date) is var (t, s) && (t < taps || (t == taps && s >= score))) return false;
        prefs.SetString(KeyOf(date), string.Create(CultureInfo.InvariantCulture, $"{taps} {score}"));
        prefs.SaveIfChanged();
        return true;
    }
}
