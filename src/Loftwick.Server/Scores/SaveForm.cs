using Loftwick.Server.Store;

namespace Loftwick.Server.Scores;

/// <summary>
/// The save endpoint's form, checked field by field into a row ready to store. It takes the form as a field
/// lookup, so the rules know nothing of how the HTTP layer read the body.
/// </summary>
public static class SaveForm
{
    /// <summary>The row (without receipt time and country), or null with a short reason.</summary>
    public static ScoreRow? Parse(Func<string, string?> form, out string reason)
    {
        reason = "";
        var gameId = form(ScoreProtocol.GameId);
        if (!FieldRules.IsGameId(gameId)) { reason = "gameid must be four digits"; return null; }
        var name = FieldRules.CleanName(form(ScoreProtocol.Name), out reason);
        if (name is null) return null;
        if (!FieldRules.TryWholeNumber(form(ScoreProtocol.Score), 0, int.MaxValue, out var score))
        {
            reason = $"score must be a whole number from 0 to {int.MaxValue}";
            return null;
        }
        if (!FieldRules.TryWholeNumber(form(ScoreProtocol.IconId), 1, 10, out var icon)) { reason = "iconid must be 1 to 10"; return null; }
        if (!FieldRules.TryWholeNumber(form(ScoreProtocol.Star), 1, 5, out var star)) { reason = "star must be 1 to 5"; return null; }
        var uid = form(ScoreProtocol.Uid);
        if (FieldRules.CheckUid(uid) is { } uidReason) { reason = uidReason; return null; }
        var date = form(ScoreProtocol.Date);
        if (FieldRules.CheckDate(date) is { } dateReason) { reason = dateReason; return null; }

        return new ScoreRow
        {
            GameId = gameId!,
            Uid = uid!,
            Name = name,
            Score = score,
            Star = (int)star,
            Icon = (int)icon,
            DeviceDate = date!,
        };
    }
}
