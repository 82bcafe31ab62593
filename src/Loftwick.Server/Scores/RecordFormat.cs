using System.Globalization;
using System.Text;
using Loftwick.Server.Store;

namespace Loftwick.Server.Scores;

/// <summary>
/// The ranking reply: records in ranking order joined by "######", fields joined by "##": score, name, star,
/// icon, device id (the asker's own in clear, anyone else's masked), country code, country text, receipt time
/// (ISO 8601 with offset), then the record's rank on the day, week and month boards. No field is ever
/// truly empty: "####" would lose a field once the device deletes "###", and an empty last field would run
/// into the record separator. A rank the record does not hold is therefore one blank, which reads as empty.
/// </summary>
public static class RecordFormat
{
    /// <summary>Shown for a player who submitted an empty name.</summary>
    public const string UnnamedPlayer = "Player";
    public const string UnknownCountry = "-";
    /// <summary>A rank field of a board the record is not its player's best of.</summary>
    public const string NoRank = " ";

    /// <summary>
    /// The reply; rows carry stored ids (<paramref name="askerStored"/> is the asker's), and the asker's own
    /// rows show the id the asker sent.
    /// </summary>
    public static string Format(IReadOnlyCollection<BoardEntry> entries, string askerStored, string askerSent, BoardKey key)
    {
        if (entries.Count == 0) return ScoreProtocol.Nothing;
        var text = new StringBuilder(entries.Count * 90);
        foreach (var entry in entries)
        {
            if (text.Length > 0) text.Append(ScoreProtocol.RecordSeparator);
            var row = entry.Row;
            Record(text, row, row.Uid == askerStored ? askerSent : key.Mask(row.GameId, row.Uid));
            foreach (var rank in entry.Ranks)
            {
                text.Append(ScoreProtocol.FieldSeparator);
                if (rank is { } r) text.Append(r.ToString(CultureInfo.InvariantCulture));
                else text.Append(NoRank);
            }
        }
        return text.ToString();
    }

    private static void Record(StringBuilder text, ScoreRow row, string shownUid)
    {
        var country = row.Country.Length == 0 ? UnknownCountry : row.Country;
        text.Append(row.Score.ToString(CultureInfo.InvariantCulture)).Append(ScoreProtocol.FieldSeparator)
            .Append(row.Name.Length == 0 ? UnnamedPlayer : row.Name).Append(ScoreProtocol.FieldSeparator)
            .Append(row.Star.ToString(CultureInfo.InvariantCulture)).Append(ScoreProtocol.FieldSeparator)
            .Append(row.Icon.ToString(CultureInfo.InvariantCulture)).Append(ScoreProtocol.FieldSeparator)
            .Append(shownUid).Append(ScoreProtocol.FieldSeparator)
            .Append(country).Append(ScoreProtocol.FieldSeparator)
            .Append(country).Append(ScoreProtocol.FieldSeparator)
            .Append(ReceiptTime(row.ReceivedMs));
    }

    /// <summary>UTC with an explicit offset, e.g. 2026-12-23T04:05:06+00:00, which every locale reads alike.</summary>
    public static string ReceiptTime(long receivedMs) =>
        DateTimeOffset.FromUnixTimeMilliseconds(receivedMs)
            .ToString("yyyy-MM-dd'T'HH:mm:sszzz", CultureInfo.InvariantCulture);
}
