namespace Loftwick.Game.Scores;

/// <summary>
/// The score server's wire contract as the game speaks it: paths, form fields, the save confirmation and the
/// reply's separators. The server keeps its own copy; a contract test runs the one against the other.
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
    /// <summary>The save form's field after the seven: the played run's proof, empty when there is none.</summary>
    public const string Proof = "proof";
    public const string Day = "day";
    public const string Taps = "taps";

    /// <summary>The score save form's seven fields, in the order they are sent (the proof follows).</summary>
    public static readonly string[] SaveFields = [GameId, Name, Score, IconId, Star, Uid, Date];

    /// <summary>A save's reply: this, then the number saved.</summary>
    public const string SavedPrefix = "SAVED ";

    /// <summary>A reply with no records.</summary>
    public const string Nothing = "NA";
    public const string RecordSeparator = "######";
    public const string FieldSeparator = "##";
}
