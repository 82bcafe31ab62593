using System.Globalization;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Game.Lang;

namespace Loftwick.Game.Game;

/// <summary>Shows the running score in the level, its digits grouped as the player's language groups them.</summary>
public sealed class ScoreBoard : Component
{
    // Scores come back level after level (a retry starts from the same run score): each value's text is made
    // once and kept, for the language it was made in, so a pop writes a kept string instead of a new one.
    private const int KeptTexts = 512;
    private static readonly Dictionary<int, string> Kept = new();
    private static CultureInfo? _keptFor;

    public void SetScore(int score)
    {
        if (GetComponent<TextMesh>() is { } text) text.Text = TextOf(score);
    }

    internal static string TextOf(int score)
    {
        var culture = Texts.Current.Culture;
        lock (Kept) // worlds of tests run side by side
        {
            if (!ReferenceEquals(culture, _keptFor) || Kept.Count >= KeptTexts)
            {
                Kept.Clear();
                _keptFor = culture;
            }
            if (!Kept.TryGetValue(score, out var shown)) Kept[score] = shown = score.ToString("N0", culture);
            return shown;
        }
    }
}
