using System.Globalization;

namespace Loftwick.Game;

/// <summary>The score server's ranking reply: records cut at "######" (and at ","), fields cut at "##".</summary>
public static class RankingReply
{
    public const int RecordFieldCount = 8;

    /// <summary>True when the body says there is nothing to show ("NA" or empty).</summary>
    public static bool IsEmpty(string? body) => string.IsNullOrEmpty(body) || body == "NA";

    /// <summary>
    /// The record lines in the order received. Empty pieces stay, so a separator at either end gives an
    /// empty line (which then fails as a short record).
    /// </summary>
    public static string[] Lines(string body) =>
        body.Replace("######", ",", StringComparison.Ordinal)
            .Replace("###", "", StringComparison.Ordinal)
            .Split(',');

    /// <summary>The fields of a record line; a line with fewer than eight is malformed.</summary>
    public static string[] Fields(string line)
    {
        var f = line.Split("##");
        if (f.Length < RecordFieldCount)
            throw new FormatException($"A ranking record has {f.Length} fields, fewer than {RecordFieldCount}: \"{Shorten(line)}\".");
        return f;
    }

    /// <summary>Whether the record was submitted from this device: its id stands in it as a whole field.</summary>
    public static bool IsOwn(string line, string uid) => line.Contains("##" + uid + "##", StringComparison.Ordinal);

    /// <summary>
    /// The record's date (field 7), read with the current locale's lenient parsing; unreadable text is the
    /// earliest date there is, which falls outside every window.
    /// </summary>
    public static DateTime Date(string line) =>
        DateTime.TryParse(Fields(line)[7], CultureInfo.CurrentCulture, DateTimeStyles.None, out var d) ? d : DateTime.MinValue;

    /// <summary>Whole days from the record's date to now, truncated toward zero.</summary>
    public static int DayCount(DateTime now, DateTime date) => (now - date).Days;

    /// <summary>A decimal integer field: optional sign and surrounding blanks; anything else is malformed.</summary>
    public static int Number(string field) => int.Parse(field, NumberStyles.Integer, CultureInfo.InvariantCulture);

    private static string Shorten(string s) => s.Length <= 60 ? s : s[..60] + "...";
}
