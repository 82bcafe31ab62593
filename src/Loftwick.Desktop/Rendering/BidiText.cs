using System.Globalization;
using System.Text;

namespace Loftwick.Desktop.Rendering;

/// <summary>
/// One line of text put from logical into visual (left-to-right drawing) order, by the parts of the
/// bidirectional rules a line of plain text needs: no embeddings or isolates. The line's direction is that of
/// its first strong letter; runs of right-to-left letters read from the right, numbers in them keep their
/// order, neutrals between two runs of one direction take it, brackets in right-to-left runs are mirrored,
/// and marks stay on their letters.
/// </summary>
public static class BidiText
{
    private enum Kind { L, R, AL, EN, AN, NSM, N }

    /// <summary>Whether a text holds a right-to-left letter (only those need reordering).</summary>
    public static bool HasRightToLeft(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
            if (c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF' or '\u200F') return true;
        return false;
    }

    private static Kind KindOf(int cp)
    {
        if (cp is >= '0' and <= '9' or >= 0x06F0 and <= 0x06F9) return Kind.EN;
        if (cp is >= 0x0660 and <= 0x0669 or 0x066B or 0x066C or >= 0x0600 and <= 0x0605) return Kind.AN;
        if (cp == 0x200E) return Kind.L;
        if (cp == 0x200F) return Kind.R;
        if (cp == 0x061C) return Kind.AL;
        var cat = CharUnicodeInfo.GetUnicodeCategory(cp);
        if (cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark) return Kind.NSM;
        if (cp is >= 0x0590 and <= 0x05FF or >= 0x07C0 and <= 0x085F or >= 0xFB1D and <= 0xFB4F) return Kind.R;
        if (cp is >= 0x0600 and <= 0x07BF or >= 0x0860 and <= 0x08FF or >= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF) return Kind.AL;
        return cat is UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
            or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark
            or UnicodeCategory.DecimalDigitNumber or UnicodeCategory.LetterNumber ? Kind.L : Kind.N;
    }

    /// <summary>The line in the order its characters are drawn from left to right.</summary>
    public static string Visual(string line)
    {
        if (!HasRightToLeft(line)) return line;
        var cps = new List<int>(line.Length);
        foreach (var r in line.EnumerateRunes()) cps.Add(r.Value);
        var n = cps.Count;
        var kinds = cps.Select(KindOf).ToArray();
        var first = Array.FindIndex(kinds, k => k is Kind.L or Kind.R or Kind.AL);
        var rtl = first >= 0 && kinds[first] != Kind.L;
        var outer = rtl ? Kind.R : Kind.L;

        // marks take their letter's kind; numbers after Arabic letters are Arabic numbers, after Latin ones Latin letters
        var lastStrong = outer;
        for (var i = 0; i < n; i++)
        {
            if (kinds[i] == Kind.NSM) kinds[i] = i == 0 ? outer : kinds[i - 1];
            switch (kinds[i])
            {
                case Kind.L or Kind.R or Kind.AL: lastStrong = kinds[i]; break;
                case Kind.EN when lastStrong == Kind.AL: kinds[i] = Kind.AN; break;
                case Kind.EN when lastStrong == Kind.L: kinds[i] = Kind.L; break;
            }
        }
        for (var i = 0; i < n; i++)
            if (kinds[i] == Kind.AL) kinds[i] = Kind.R;

        // neutrals between two sides of one direction take it (numbers count as right-to-left); others the line's
        for (var i = 0; i < n;)
        {
            if (kinds[i] != Kind.N) { i++; continue; }
            var end = i;
            while (end < n && kinds[end] == Kind.N) end++;
            var before = i == 0 ? outer : Side(kinds[i - 1]);
            var after = end == n ? outer : Side(kinds[end]);
            var kind = before == after ? before : outer;
            for (var j = i; j < end; j++) kinds[j] = kind;
            i = end;
        }

        var levels = new int[n];
        for (var i = 0; i < n; i++)
            levels[i] = rtl
                ? kinds[i] == Kind.R ? 1 : 2
                : kinds[i] switch { Kind.R => 1, Kind.EN or Kind.AN => 2, _ => 0 };
        // trailing spaces stand at the line's own level
        for (var i = n - 1; i >= 0 && cps[i] is ' ' or '\t'; i--) levels[i] = rtl ? 1 : 0;

        // clusters (a letter with its marks) are what is reversed, so a mark stays after its letter
        var clusters = new List<(int From, int To, int Level)>();
        for (var i = 0; i < n; i++)
        {
            var start = i;
            while (i + 1 < n && CharUnicodeInfo.GetUnicodeCategory(cps[i + 1]) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark) i++;
            clusters.Add((start, i, levels[start]));
        }
        var top = clusters.Max(c => c.Level);
        var lowestOdd = clusters.Where(c => c.Level % 2 == 1).Select(c => c.Level).DefaultIfEmpty(top + 1).Min();
        for (var level = top; level >= lowestOdd; level--)
            for (var i = 0; i < clusters.Count;)
            {
                if (clusters[i].Level < level) { i++; continue; }
                var end = i;
                while (end < clusters.Count && clusters[end].Level >= level) end++;
                clusters.Reverse(i, end - i);
                i = end;
            }

        var sb = new StringBuilder(line.Length);
        foreach (var (from, to, level) in clusters)
            for (var i = from; i <= to; i++)
                sb.Append(char.ConvertFromUtf32(level % 2 == 1 ? Mirror(cps[i]) : cps[i]));
        return sb.ToString();
    }

    private static Kind Side(Kind k) => k is Kind.L ? Kind.L : Kind.R;

    private static int Mirror(int cp) => cp switch
    {
        '(' => ')',
        ')' => '(',
        '[' => ']',
        ']' => '[',
        '{' => '}',
        '}' => '{',
        '<' => '>',
        '>' => '<',
        '«' => '»',
        '»' => '«',
        _ => cp,
    };
}
