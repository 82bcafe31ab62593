using System.Globalization;
using System.Text;

namespace Loftwick.Server.Scores;

/// <summary>
/// What the score endpoints accept. These fields come from anyone on the internet and go back out in
/// every ranking reply, where "#" and "," are separators, so a bad value is refused, never repaired.
/// </summary>
public static class FieldRules
{
    public const int MaxNameLength = 20;
    public const int MinUidLength = 4;
    public const int MaxUidLength = 64;
    public const int MaxDateLength = 40;

    public static bool IsGameId(string? text) => text is { Length: 4 } && text.All(char.IsAsciiDigit);

    /// <summary>Null when acceptable, else the reason.</summary>
    public static string? CheckUid(string? uid)
    {
        if (uid is null) return "uid missing";
        if (uid.Length is < MinUidLength or > MaxUidLength)
            return $"uid must have {MinUidLength} to {MaxUidLength} characters";
        // The device finds its own records by "##" + uid + "##", so the uid may hold no separator.
        if (!uid.All(c => c is >= ' ' and <= '~') || uid.Contains('#') || uid.Contains(','))
            return "uid must be printable, without \"#\" or \",\"";
        // Other players' ids go out in this form: a device claiming one could pass for that player's row.
        if (BoardKey.LooksLikeMask(uid)) return "uid must not have the form of a masked id";
        return null;
    }

    /// <summary>The trimmed name, or null with the reason.</summary>
    public static string? CleanName(string? name, out string reason)
    {
        reason = "";
        if (name is null) { reason = "name missing"; return null; }
        var trimmed = name.Trim();
        if (!trimmed.IsNormalized()) trimmed = trimmed.Normalize();
        var count = 0;
        foreach (var rune in trimmed.EnumerateRunes())
        {
            count++;
            if (rune.Value is '#' or ',' || IsHidden(rune))
            {
                reason = "name must not hold \"#\", \",\" or control characters";
                return null;
            }
        }
        if (count == 0) { reason = "name must not be empty"; return null; }
        if (count > MaxNameLength) { reason = $"name longer than {MaxNameLength} characters"; return null; }
        return trimmed;
    }

    /// <summary>Whole decimal digits only, within [min, max].</summary>
    public static bool TryWholeNumber(string? text, long min, long max, out long value)
    {
        value = 0;
        if (text is null || text.Length is 0 or > 12 || !text.All(char.IsAsciiDigit)) return false;
        return long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) &&
               value >= min && value <= max;
    }

    /// <summary>
    /// The device's own date text, in whatever form its locale writes: right-to-left and other format marks
    /// are part of such texts (Arabic locales hold several), so only controls and line breaks are refused.
    /// </summary>
    public static string? CheckDate(string? date)
    {
        if (date is null) return "date missing";
        if (date.Length > MaxDateLength) return $"date longer than {MaxDateLength} characters";
        foreach (var rune in date.EnumerateRunes())
            if (Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control or UnicodeCategory.LineSeparator or
                UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate || rune == Rune.ReplacementChar)
                return "date must not hold control characters";
        return null;
    }

    private static bool IsHidden(Rune rune) => Rune.GetUnicodeCategory(rune) is
        UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or
        UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate or UnicodeCategory.OtherNotAssigned;
}
