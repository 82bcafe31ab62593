using System.Globalization;
using Loftwick.Server.Store;

namespace Loftwick.Server.Scores;

/// <summary>The daily board's two forms, checked field by field with the score board's own rules.</summary>
public static class DailyForm
{
    public const int MaxTaps = 10_000;
    public const string DayFormat = "yyyy-MM-dd";

    /// <summary>The result to keep (without receipt time), or null with a short reason.</summary>
    public static DailyRow? ParseSave(Func<string, string?> form, DateTimeOffset now, out string reason)
    {
        if (ParseAsk(form, now, out var gameId, out var uid, out var day, out reason) is false) return null;
        var name = FieldRules.CleanName(form(ScoreProtocol.Name), out reason);
        if (name is null) return null;
        if (!FieldRules.TryWholeNumber(form(ScoreProtocol.IconId), 1, 10, out var icon)) { reason = "iconid must be 1 to 10"; return null; }
        if (!FieldRules.TryWholeNumber(form(ScoreProtocol.Taps), 1, MaxTaps, out var taps)) { reason = $"taps must be a whole number from 1 to {MaxTaps}"; return null; }
        if (!FieldRules.TryWholeNumber(form(ScoreProtocol.Score), 0, int.MaxValue, out var score))
        {
            reason = $"score must be a whole number from 0 to {int.MaxValue}";
            return null;
        }
        return new DailyRow { GameId = gameId, Day = day, Uid = uid, Name = name, Icon = (int)icon, Taps = (int)taps, Score = score };
    }

    /// <summary>
    /// The fields both forms share: gameid, uid and day. A day is a UTC date no later than tomorrow (a player
    /// ahead of UTC finishes a level the server still counts as tomorrow's), and a result may only be saved for
    /// yesterday, today or tomorrow; boards of earlier days can still be read.
    /// </summary>
    public static bool ParseAsk(Func<string, string?> form, DateTimeOffset now, out string gameId, out string uid, out string day, out string reason,
        bool forSave = true)
    {
        gameId = form(ScoreProtocol.GameId) ?? "";
        uid = form(ScoreProtocol.Uid) ?? "";
        day = form(ScoreProtocol.Day) ?? "";
        reason = "";
        if (!FieldRules.IsGameId(gameId)) { reason = "gameid must be four digits"; return false; }
        if (FieldRules.CheckUid(form(ScoreProtocol.Uid)) is { } uidReason) { reason = uidReason; return false; }
        if (!DateOnly.TryParseExact(day, DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
        {
            reason = "day must be a date written yyyy-MM-dd";
            return false;
        }
        var today = DateOnly.FromDateTime(now.UtcDateTime);
        if (date > today.AddDays(1)) { reason = "day is later than tomorrow"; return false; }
        if (forSave && date < today.AddDays(-1)) { reason = "day is over: results are taken for yesterday, today and tomorrow"; return false; }
        return true;
    }
}
