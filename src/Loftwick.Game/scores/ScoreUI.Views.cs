namespace Loftwick.Game.Scores;

/// <summary>The ranking screen: the six views: which records each lists, and from where.</summary>
public sealed partial class ScoreUI
{
    // ---- world ranking --------------------------------------------------------------------------------------

    public void SplitDataTodayWise_WorldRanking(int j, int i, string UID) => WorldRankingFill(RankWindow.Today, i, UID);
    public void SplitDataWeekWise_WorldRanking(int j, int i, string UID) => WorldRankingFill(RankWindow.Week, i, UID);
    public void SplitDataMonthWise_WorldRanking(int j, int i, string UID) => WorldRankingFill(RankWindow.Month, i, UID);

    private readonly record struct Entry(string Line, int Rank);

    /// <summary>
    /// A view's list in ranking order, each player once with their best inside the window. With the server's
    /// ranks: the records ranked in that period, at their rank. From an older server: the window's records
    /// in server order with each player's first (best) one kept, ranked by their place here.
    /// </summary>
    private List<Entry> ViewList(RankWindow w, bool topTen)
    {
        var list = new List<Entry>();
        if (DataLine == null) return list;
        if (ServerRanks)
        {
            foreach (var line in DataLine)
                if (RankingReply.Rank(line, (int)w) is { } rank) list.Add(new(line, rank));
            return list.OrderBy(e => e.Rank).ToList();
        }
        if (w == RankWindow.Week)
        {
            if (topTen) { StartPoint = 0; Endpoint = 7; }
            else CalculateStartPoint(currentDate);
        }
        var players = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in DataLine)
            if (InWindow(w, DayCountOf(line)) && players.Add(RankingReply.Player(line)))
                list.Add(new(line, list.Count + 1));
        return list;
    }

    /// <summary>The rows around the player's own best of the window; nothing when the player has no record in it.</summary>
    private void WorldRankingFill(RankWindow w, int i, string UID)
    {
        var list = ViewList(w, topTen: false);
        temp_DataLine = list.Select(e => e.Line).ToList();
        MyPositionIndex = list.FindIndex(e => RankingReply.IsOwn(e.Line, UID));
        var own = MyPositionIndex >= 0;
        SetFlag(w, own);
        var first = own ? FirstShown(list, MyPositionIndex) : 0;
        SetFirstPosition(w, first);
        var r = i;
        for (var p = first; own && p < list.Count && r != 10; p++, r++)
        {
            FillStrip(r, list[p].Line, list[p].Rank);
            if (p != MyPositionIndex) continue;
            SetSprite(Strip[r], "strip_selected");
            _ownRow = r;
        }
        HideStripsFrom(r);
        if (own) HideNotice();
        else ShowNotice();
    }

    /// <summary>
    /// The head of the list when the player is in the top ten, else up to five places above the player, but
    /// not back across a gap in the ranks: the server sends the top and the player's neighbours, and rows
    /// 6 to 10 over the player's 5000th place would read as a broken board.
    /// </summary>
    private static int FirstShown(List<Entry> list, int own)
    {
        if (list[own].Rank <= 10) return 0;
        var first = own;
        while (first > 0 && own - first < 5 && list[first - 1].Rank == list[first].Rank - 1) first--;
        return first;
    }

    // ---- top ten --------------------------------------------------------------------------------------------

    public void SplitDataTodayWise_TopTenRanking(int j, int i) => TopTenFill(RankWindow.Today, i);
    public void SplitDataWeekWise_TopTenRanking(int j, int i) => TopTenFill(RankWindow.Week, i);
    public void SplitDataMonthWise_TopTenRanking(int j, int i) => TopTenFill(RankWindow.Month, i);

    /// <summary>Ranks 1 to 10 of the window.</summary>
    private void TopTenFill(RankWindow w, int i)
    {
        var r = i;
        foreach (var e in ViewList(w, topTen: true))
        {
            if (r == 10 || e.Rank > 10) break;
            FillStrip(r, e.Line, e.Rank);
            r++;
            HideNotice();
        }
        HideStripsFrom(r);
    }

    /// <summary>The week of the world ranking runs back to the last Sunday.</summary>
    public void CalculateStartPoint(DateTime DOW)
    {
        StartPoint = 0;
        Endpoint = (int)DOW.DayOfWeek;
    }
}
