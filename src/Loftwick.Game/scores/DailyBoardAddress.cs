namespace Loftwick.Game;

/// <summary>The score server's two paths for the daily level's board, beside the score board's own.</summary>
public static class DailyBoardAddress
{
    public const string SavePath = "/reelcast/games/savedaily.aspx";
    public const string GetPath = "/reelcast/games/getdaily.aspx";
}
