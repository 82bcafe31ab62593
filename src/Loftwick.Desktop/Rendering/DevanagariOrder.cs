using System.Text;

namespace Loftwick.Desktop.Rendering;

/// <summary>
/// The Devanagari vowel sign I (ि) is written after its consonants but drawn before them: moved in front of
/// its consonant cluster (consonants joined by viramas, each with its nukta), so a name drawn glyph by glyph reads right.
/// </summary>
public static class DevanagariOrder
{
    private const char VowelSignI = '\u093F', Virama = '\u094D', Nukta = '\u093C';

    public static bool Needs(ReadOnlySpan<char> text) => text.IndexOf(VowelSignI) >= 0;

    private static bool IsConsonant(char c) => c is >= '\u0915' and <= '\u0939' or >= '\u0958' and <= '\u095F';

    /// <summary>The text with each vowel sign I before its cluster.</summary>
    public static string Visual(string text)
    {
        if (!Needs(text)) return text;
        var sb = new StringBuilder(text);
        for (var i = 1; i < sb.Length; i++)
        {
            if (sb[i] != VowelSignI) continue;
            var start = i - 1;
            if (sb[start] == Nukta && start > 0) start--;
            if (!IsConsonant(sb[start])) continue;
            // earlier consonants joined by a virama belong to the cluster
            while (start >= 2 && sb[start - 1] == Virama && IsConsonant(sb[start - 2])) start -= 2;
            while (start >= 3 && sb[start - 1] == Virama && sb[start - 2] == Nukta && IsConsonant(sb[start - 3])) start -= 3;
            sb.Remove(i, 1);
            sb.Insert(start, VowelSignI);
        }
        return sb.ToString();
    }
}
