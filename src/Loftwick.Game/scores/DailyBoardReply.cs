using System.Globalization;
using Loftwick.Engine;

namespace Loftwick.Game;

/// <summary>
/// The daily board's reply: records joined by "######", each of seven fields joined by "##" (rank, taps,
/// score, name, icon, receipt time, own flag "1" or "0"); "NA" for an empty board. A record that does not
/// read is skipped with a log line; the rest still show.
/// </summary>
public static class DailyBoardReply
{
    public const string Nothing = "NA";

    public static List<DailyRecord> Parse(string? text)
    {
        var rows = new List<DailyRecord>();
        if (string.IsNullOrWhiteSpace(text) || text.Trim() == Nothing) return rows;
        foreach (var record in text.Trim().Split("######"))
        {
            var f = record.Split("##");
            if (f.Length < 7
                || !int.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out var rank)
                || !int.TryParse(f[1], NumberStyles.None, CultureInfo.InvariantCulture, out var taps)
                || !int.TryParse(f[2], NumberStyles.None, CultureInfo.InvariantCulture, out var score)
                || !int.TryParse(f[4], NumberStyles.None, CultureInfo.InvariantCulture, out var icon))
            {
                Log.Warn($"Daily board: a record does not read and is skipped ({Math.Min(record.Length, 60)} characters).");
                continue;
            }
            rows.Add(new DailyRecord(rank, taps, score, f[3], icon, f[5], f[6] == "1"));
        }
        return rows;
    }
}
