using System.Text;

namespace Loftwick.Desktop.Rendering;

/// <summary>
/// Arabic letters joined: each letter replaced by its isolated, final, initial or medial presentation form
/// (which the Latin face's font has) by the joining rules, and lam with alef by their ligature. Works on
/// text in logical order, before it is put in visual order; letters with no known forms are left as they are.
/// </summary>
public static class ArabicShaper
{
    private enum Joining { None, Right, Dual, Causing, Transparent }

    /// <summary>Letter, first presentation form (isolated; then final, initial, medial), how many forms.</summary>
    private static readonly Dictionary<int, (int First, int Count)> Forms = MakeForms();

    private static Dictionary<int, (int, int)> MakeForms()
    {
        var forms = new Dictionary<int, (int, int)>();
        // the basic letters' forms stand in letter order from U+FE80, one, two or four to a letter
        var next = 0xFE80;
        void Add(int from, int to, int count)
        {
            for (var c = from; c <= to; c++) { forms[c] = (next, count); next += count; }
        }
        Add(0x0621, 0x0621, 1);
        Add(0x0622, 0x0625, 2);
        Add(0x0626, 0x0626, 4);
        Add(0x0627, 0x0627, 2);
        Add(0x0628, 0x0628, 4);
        Add(0x0629, 0x0629, 2);
        Add(0x062A, 0x062E, 4);
        Add(0x062F, 0x0632, 2);
        Add(0x0633, 0x063A, 4);
        Add(0x0641, 0x0647, 4);
        Add(0x0648, 0x0649, 2);
        Add(0x064A, 0x064A, 4);
        // Persian letters
        forms[0x067E] = (0xFB56, 4);
        forms[0x0686] = (0xFB7A, 4);
        forms[0x0698] = (0xFB8A, 2);
        forms[0x06A9] = (0xFB8E, 4);
        forms[0x06AF] = (0xFB92, 4);
        forms[0x06CC] = (0xFBFC, 4);
        return forms;
    }

    private static Joining JoiningOf(int cp)
    {
        if (cp is 0x0640 or 0x200D) return Joining.Causing;
        if (cp is >= 0x0610 and <= 0x061A or >= 0x064B and <= 0x065F or 0x0670 or >= 0x06D6 and <= 0x06ED) return Joining.Transparent;
        if (!Forms.TryGetValue(cp, out var f)) return Joining.None;
        return f.Count switch { 4 => Joining.Dual, 2 => Joining.Right, _ => Joining.None };
    }

    /// <summary>Whether a text holds a letter this shaper joins.</summary>
    public static bool HasArabic(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
            if (c is >= '\u0600' and <= '\u06FF') return true;
        return false;
    }

    /// <summary>The text with its Arabic letters in their joined forms (a text without any comes back as it is).</summary>
    public static string Shape(string text)
    {
        if (!HasArabic(text)) return text;
        var cps = new List<int>(text.Length);
        foreach (var r in text.EnumerateRunes()) cps.Add(r.Value);
        var types = cps.Select(JoiningOf).ToArray();
        var sb = new StringBuilder(text.Length);
        for (var i = 0; i < cps.Count; i++)
        {
            var cp = cps[i];
            if (!Forms.TryGetValue(cp, out var form) || types[i] == Joining.None && form.Count == 1)
            {
                sb.Append(char.ConvertFromUtf32(cp));
                continue;
            }
            var before = Neighbour(types, i, -1);
            var joinsBefore = before >= 0 && types[before] is Joining.Dual or Joining.Causing;
            var after = Neighbour(types, i, 1);
            // lam then alef: one ligature, which joins only to what stands before it
            if (cp == 0x0644 && i + 1 < cps.Count && LamAlef(cps[i + 1]) is { } lig)
            {
                sb.Append((char)(lig + (joinsBefore ? 1 : 0)));
                i++;
                continue;
            }
            var joinsAfter = types[i] is Joining.Dual && after >= 0 && types[after] is Joining.Dual or Joining.Right or Joining.Causing;
            var shape = (joinsBefore, joinsAfter) switch
            {
                (true, true) when form.Count == 4 => 3,
                (false, true) when form.Count == 4 => 2,
                (true, _) when form.Count >= 2 => 1,
                _ => 0,
            };
            sb.Append((char)(form.First + shape));
        }
        return sb.ToString();
    }

    /// <summary>The nearest code point before (-1) or after (1) that is not a mark; -1 when none.</summary>
    private static int Neighbour(Joining[] types, int i, int step)
    {
        for (var j = i + step; j >= 0 && j < types.Length; j += step)
            if (types[j] != Joining.Transparent) return j;
        return -1;
    }

    /// <summary>The isolated lam-alef ligature for an alef (the final form follows it).</summary>
    private static int? LamAlef(int alef) => alef switch
    {
        0x0622 => 0xFEF5,
        0x0623 => 0xFEF7,
        0x0625 => 0xFEF9,
        0x0627 => 0xFEFB,
        _ => null,
    };
}
