namespace Loftwick.Server.Scores;

/// <summary>
/// The wire contract as the server reads and writes it: paths, form fields, the save confirmation and the
/// reply's separators. The game keeps its own copy (the server knows nothing of the game); a contract test in
/// the game's tests runs the game's real requests against this server.
/// </summary>
public static class ScoreProtocol
{
    public const string SavePath = "/reelcast/games/savescore.aspx";
    public const string GetPath = "/reelcast/games/getscore.aspx";
    public const string DailySavePath = "/reelcast/games/savedaily.aspx";
    public const string DailyGetPath = "/reelcast/games/getdaily.aspx";

    public const string GameId = "gameid";
    public const string Uid = "uid";
    public const string Name = "name";
    public const string Score = "score";
    public const string IconId = "iconid";
    public const string Star = "star";
    public const string Date = "date";
    /// <summary>The save form's field after the seven: the played run's proof.</summary>
    public const string Proof = "proof";
    public const string Day = "day";
    public const string Taps = "taps";

    /// <summary>The fields each form path reads.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> FormFields = new Dictionary<string, string[]>
    {
        [SavePath] = [GameId, Name, Score, IconId, Star, Uid, Date, Proof],
        [GetPath] = [GameId, Uid],
        [DailySavePath] = [GameId, Uid, Day, Name, IconId, Taps, Score, Proof],
        [DailyGetPath] = [GameId, Uid, Day],
    };

    /// <summary>A save's reply: this, then the number saved (the score, or the daily result's taps).</summary>
    public const string SavedPrefix = "SAVED ";

    /// <summary>A reply with no records.</summary>
    public const string Nothing = "NA";
    public const string RecordSeparator = "######";
    public const string FieldSeparator = "##";
}
