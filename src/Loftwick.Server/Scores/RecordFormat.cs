using System.Globalization;
using System.Text;
using Loftwick.Server.Store;

namespace Loftwick.Server.Scores;

/// <summary>
/// The ranking reply: records in ranking order joined by "######", each of eight fields joined by "##":
/// score, name, star, icon, device id, country code, country text, receipt time (ISO 8601 with offset).
/// No field may be empty: "####" would lose a field once the device deletes "###".
/// </summary>
public static class RecordFormat
{
    public const string Nothing = "NA";
    public const string RecordSeparator = "######";
    public const string FieldSeparator = "##";
    /// <summary>Shown for a player who submitted an empty name.</summary>
    public const string UnnamedPlayer = "Player";
    public const string UnknownCountry = "-";

    public static string Format(IReadOnlyCollection<ScoreRow> rows)
    {
        if (rows.Count == 0) return Nothing;
        var text = new StringBuilder(rows.Count * 80);
        foreach (var row in rows)
        {
            if (text.Length > 0) text.Append(RecordSeparator);
            text.Append(row.RecordText ??= Record(row));
        }
        return text.ToString();
    }

    public static string Record(ScoreRow row)
    {
        var text = new StringBuilder(80);
        var country = row.Country.Length == 0 ? UnknownCountry : row.Country;
        text.Append(row.Score.ToString(CultureInfo.InvariantCulture)).Append(FieldSeparator)
            .Append(row.Name.Length == 0 ? UnnamedPlayer : row.Name).Append(FieldSeparator)
            .Append(row.Star.ToString(CultureInfo.InvariantCulture)).Append(FieldSeparator)
            .Append(row.Icon.ToString(CultureInfo.InvariantCulture)).Append(FieldSeparator)
            .Append(row.Uid).Append(FieldSeparator)
            .Append(country).Append(FieldSeparator)
            .Append(country).Append(FieldSeparator)
            .Append(ReceiptTime(row.ReceivedMs));
        return text.ToString();
    }

    /// <summary>UTC with an explicit offset, e.g. 2026-12-23T04:05:06+00:00, which every locale reads alike.</summary>
    public static string ReceiptTime(long receivedMs) =>
        DateTimeOffset.FromUnixTimeMilliseconds(receivedMs)
            .ToString("yyyy-MM-dd'T'HH:mm:sszzz", CultureInfo.InvariantCulture);
}
