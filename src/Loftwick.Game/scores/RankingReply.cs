using System.Globalization;
using System.Text.RegularExpressions;
using Loftwick.Engine.Logging;

namespace Loftwick.Game.Scores;

/// <summary>The score server's ranking reply: records cut at "######" (and at ","), fields cut at "##".</summary>
public static class RankingReply
{
    public const int RecordFieldCount = 8;

    /// <summary>Fields 8, 9 and 10: the record's rank among players in the day, week and month, empty where it is not that player's best.</summary>
    public const int FirstRankField = 8;
    public const int RankedFieldCount = 11;

    /// <summary>
    /// True when the body says there is nothing to show: "NA". An empty body is no answer of the score server
    /// (a proxy's empty 200, a cut reply), so it fails like a page of some other server.
    /// </summary>
    public static bool IsEmpty(string? body) => body?.Trim() == ScoreProtocol.Nothing;

    /// <summary>The most bad records logged one by one for a reply; the rest are counted.</summary>
    public const int LoggedBadRecords = 5;

    /// <summary>
    /// The records of a reply that read, in the order received; each that does not is skipped and logged,
    /// quoted. Empty when none reads (an HTML page, an empty body): the caller fails the download.
    /// </summary>
    public static string[] ReadableLines(string body)
    {
        var good = new List<string>();
        var bad = 0;
        foreach (var line in Lines(body))
        {
            if (Problem(line) is not { } why)
            {
                good.Add(line);
                continue;
            }
            if (++bad <= LoggedBadRecords) Log.Warn($"Ranking: a record is skipped ({why}): {LogText.Quote(line)}");
        }
        if (bad > LoggedBadRecords) Log.Warn($"Ranking: {bad - LoggedBadRecords} more records are skipped.");
        return good.ToArray();
    }

    /// <summary>Why a record cannot be shown (too few fields, a star, icon or rank field that is not a number), or null.</summary>
    public static string? Problem(string line)
    {
        var f = line.Split(ScoreProtocol.FieldSeparator);
        if (f.Length < RecordFieldCount) return $"{f.Length} fields, fewer than {RecordFieldCount}";
        if (!int.TryParse(f[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) return "the star field is not a whole number";
        if (!int.TryParse(f[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) return "the icon field is not a whole number";
        for (var period = 0; period < 3; period++)
        {
            try { Rank(line, period); }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                return $"rank field {FirstRankField + period} is not a place";
            }
        }
        return null;
    }

    /// <summary>
    /// The record lines in the order received. A reply of ranked records is read record by record (below);
    /// any other is cut at "######" and "," after stray "###" are deleted. Empty pieces stay, so a separator
    /// at either end gives an empty line (which then fails as a short record).
    /// </summary>
    public static string[] Lines(string body) =>
        RankedLines(body) ?? body.Replace(ScoreProtocol.RecordSeparator, ",", StringComparison.Ordinal)
            .Replace("###", "", StringComparison.Ordinal)
            .Split(',');

    // Eight filled fields, then the three rank fields, each empty or a number. An empty rank field puts runs
    // of "#" next to the record separator ("...######2" for a month-only rank), which cutting at "######"
    // would split in the wrong place; with the fields' count known, each run of "#" reads one way only.
    private static readonly Regex RankedRecord = new(
        $@"\G([^#]+(?:{ScoreProtocol.FieldSeparator}[^#]+){{7}}(?:{ScoreProtocol.FieldSeparator}[^#]*){{3}})({ScoreProtocol.RecordSeparator}|$)",
        RegexOptions.CultureInvariant);

    /// <summary>The records of a reply made wholly of ranked records, or null when it is not one.</summary>
    private static string[]? RankedLines(string body)
    {
        var lines = new List<string>();
        var at = 0;
        while (true)
        {
            var m = RankedRecord.Match(body, at);
            if (!m.Success) return null;
            lines.Add(m.Groups[1].Value);
            at = m.Index + m.Length;
            if (m.Groups[2].Length == 0) return at == body.Length ? lines.ToArray() : null;
            if (at == body.Length) return null; // a separator at the end: let the plain cut report the empty record
        }
    }

    /// <summary>The fields of a record line; a line with fewer than eight is malformed.</summary>
    public static string[] Fields(string line)
    {
        var f = line.Split(ScoreProtocol.FieldSeparator);
        if (f.Length < RecordFieldCount)
            throw new FormatException($"A ranking record has {f.Length} fields, fewer than {RecordFieldCount}: \"{Shorten(line)}\".");
        return f;
    }

    /// <summary>
    /// Whether the record was submitted from this device: its device field (4) is exactly the id. Only that
    /// field counts, so a name or any other field holding the id makes no record someone else's own.
    /// </summary>
    public static bool IsOwn(string line, string uid)
    {
        if (uid.Length == 0) return false;
        var f = line.Split(ScoreProtocol.FieldSeparator);
        return f.Length > 4 && f[4] == uid;
    }

    /// <summary>The player a record belongs to (the device field; a keyed stand-in for other players' ids).</summary>
    public static string Player(string line) => Fields(line)[4];

    /// <summary>Whether every record carries the server's ranks; an older server sends eight fields.</summary>
    public static bool CarriesRanks(IReadOnlyCollection<string> lines) =>
        lines.Count > 0 && lines.All(l => l.Split(ScoreProtocol.FieldSeparator).Length >= RankedFieldCount);

    /// <summary>The record's rank in a period (0 day, 1 week, 2 month), or null where the field is empty; any other text than a rank from 1 up is malformed.</summary>
    public static int? Rank(string line, int period)
    {
        var f = Fields(line);
        var at = FirstRankField + period;
        if (f.Length <= at || f[at].Trim() is "" or "-") return null;
        var rank = Number(f[at]);
        if (rank < 1) throw new FormatException($"A ranking record has the rank {rank} in field {at}: \"{Shorten(line)}\".");
        return rank;
    }

    /// <summary>
    /// The record's date (field 7), read with the current locale's lenient parsing; unreadable text is the
    /// earliest date there is, which falls outside every window.
    /// </summary>
    public static DateTime Date(string line) =>
        DateTime.TryParse(Fields(line)[7], CultureInfo.CurrentCulture, DateTimeStyles.None, out var d) ? d : DateTime.MinValue;

    /// <summary>The fixed form our server writes its receipt time in (field 7), which every locale reads alike.</summary>
    public const string ReceiptTimeFormat = "yyyy-MM-dd'T'HH:mm:sszzz";

    /// <summary>
    /// The local day the record was received on, for the row to show; null when field 7 is not in the server's
    /// fixed form (a date some other sender wrote in its own culture cannot be read reliably, so none is shown).
    /// </summary>
    public static DateOnly? ReceivedOn(string line, TimeZoneInfo zone)
    {
        var f = Fields(line);
        if (!DateTimeOffset.TryParseExact(f[7].Trim(), ReceiptTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var at)) return null;
        return DateOnly.FromDateTime(TimeZoneInfo.ConvertTime(at, zone).DateTime);
    }

    /// <summary>Whole days from the record's date to now, truncated toward zero.</summary>
    public static int DayCount(DateTime now, DateTime date) => (now - date).Days;

    /// <summary>A decimal integer field: optional sign and surrounding blanks; anything else is malformed.</summary>
    public static int Number(string field) => int.Parse(field, NumberStyles.Integer, CultureInfo.InvariantCulture);

    private static string Shorten(string s) => s.Length <= 60 ? s : s[..60] + "...";
}
