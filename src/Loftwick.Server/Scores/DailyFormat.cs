using System.Globalization;
using System.Text;
using Loftwick.Server.Store;

namespace Loftwick.Server.Scores;

/// <summary>
/// The daily board's reply: records in ranking order joined by "######", fields joined by "##": rank, taps,
/// score, name, icon, receipt time (ISO 8601 with offset), and "1" on the asker's own record ("0" on others).
/// No device id leaves the server. "NA" when the day's board is empty.
/// </summary>
public static class DailyFormat
{
    public static string Format(IReadOnlyList<(DailyRow Row, long Rank)> records, string askerUid)
    {
        if (records.Count == 0) return ScoreProtocol.Nothing;
        var text = new StringBuilder(records.Count * 60);
        foreach (var (row, rank) in records)
        {
            if (text.Length > 0) text.Append(ScoreProtocol.RecordSeparator);
            text.Append(rank.ToString(CultureInfo.InvariantCulture)).Append(ScoreProtocol.FieldSeparator)
                .Append(row.Taps.ToString(CultureInfo.InvariantCulture)).Append(ScoreProtocol.FieldSeparator)
                .Append(row.Score.ToString(CultureInfo.InvariantCulture)).Append(ScoreProtocol.FieldSeparator)
                .Append(row.Name.Length == 0 ? RecordFormat.UnnamedPlayer : row.Name).Append(ScoreProtocol.FieldSeparator)
                .Append(row.Icon.ToString(CultureInfo.InvariantCulture)).Append(ScoreProtocol.FieldSeparator)
                .Append(RecordFormat.ReceiptTime(row.ReceivedMs)).Append(ScoreProtocol.FieldSeparator)
                .Append(row.Uid == askerUid ? '1' : '0');
        }
        return text.ToString();
    }
}
