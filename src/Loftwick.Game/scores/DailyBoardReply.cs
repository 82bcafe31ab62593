using System.Globalization;
using Loftwick.Engine.Logging;

namespace Loftwick.Game.Scores;

/// <summary>
/// The daily board's reply: records joined by "######", each of seven fields joined by "##" (rank, taps,
/// score, name, icon, receipt time, own flag "1" or "0"); "NA" for an empty board. A record that does not
/// read is skipped with a log line (quoted); the rest still show. A reply with no record that reads (a page
/// of some other server, an empty body) is no board at all.
/// </summary>
public static class DailyBoardReply
{
    /// <summary>The most bad records logged one by one for a reply; the rest are counted.</summary>
    public const int LoggedBadRecords = 5;

    /// <summary>The board's records in the order received; empty for "NA", null when the reply is no board.</summary>
    public static List<DailyRecord>? Parse(string? text)
    {
        var rows = new List<DailyRecord>();
        if (text?.Trim() == ScoreProtocol.Nothing) return rows;
        if (string.IsNullOrWhiteSpace(text))
        {
            Log.Warn("Daily board: the reply is empty, not a board.");
            return null;
        }
        var bad = 0;
        foreach (var record in text.Trim().Split(ScoreProtocol.RecordSeparator))
        {
            var f = record.Split(ScoreProtocol.FieldSeparator);
            if (f.Length < 7
                || !int.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out var rank)
                || !int.TryParse(f[1], NumberStyles.None, CultureInfo.InvariantCulture, out var taps)
                || !int.TryParse(f[2], NumberStyles.None, CultureInfo.InvariantCulture, out var score)
                || !int.TryParse(f[4], NumberStyles.None, CultureInfo.InvariantCulture, out var icon))
            {
                if (++bad <= LoggedBadRecords) Log.Warn($"Daily board: a record does not read and is skipped: {LogText.Quote(record)}");
                continue;
            }
            rows.Add(new DailyRecord(rank, taps, score, f[3], icon, f[5], f[6] == "1"));
        }
        if (bad > LoggedBadRecords) Log.Warn($"Daily board: {bad - LoggedBadRecords} more records are skipped.");
        if (rows.Count == 0)
        {
            Log.Warn("Daily board: no record of the reply reads; it is not a board.");
            return null;
        }
        return rows;
    }
}
