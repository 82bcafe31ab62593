using System.Collections;
using System.Numerics;
using Loftwick.Engine.Core;
using Loftwick.Engine.Input;
using Loftwick.Engine.Logging;
using Loftwick.Engine.Net;
using Loftwick.Engine.Routines;
using Loftwick.Engine.Widgets;
using Loftwick.Game.Ads;
using Loftwick.Game.Lang;
using Loftwick.Game.Progress;

namespace Loftwick.Game.Scores;

/// <summary>
/// The ranking screen: downloads every ranking record for this game and device once per visit, then builds
/// six views from them (world ranking and top ten, each for today, this week and this month), at most ten
/// rows each.
/// </summary>
public sealed class ScoreUI : Component
{
    // the names of the objects this looks up, as the scene builders make them
    public const string NoticeBoardName = "NoticeBoardText";
    public const string MyWorldRankingName = "MyWorldRanking";
    public const string TopTenName = "Top10Players";
    public const string TodayBarName = "TodaySprite";
    public const string WeekBarName = "WeekSprite";
    public const string MonthBarName = "MonthSprite";

    /// <summary>The resource name of the ranking row template the rows are made from.</summary>
    public const string RowTemplate = "SetOfOne";

    /// <summary>The ranking row labels' font size; a long rank shrinks below it to fit <see cref="RankRoom"/>.</summary>
    public const float RowFontSize = 20;
    /// <summary>Width the rank may take between the strip's edge and the icon.</summary>
    public const float RankRoom = 70;


    private enum RankWindow { Today, Week, Month }

    // Set by the scene.
    public SceneObject? ScrollView;

    // Download.
    public string DeviceUniqueID = "";
    public List<KeyValuePair<string, string>>? score_Getdata;
    public WebRequest? Request { get; private set; }
    public string[]? DataLine;
    /// <summary>Whether the reply gives each record's rank per period (fields 8-10); an older server's views are worked out here.</summary>
    public bool ServerRanks;
    public SceneObject? NoticeBoardText;
    public bool AllClickEvent;
    public bool ResponseFail;

    // Views.
    public int TopIndex;
    public DateTime currentDate;
    public int TotalDaysInMonth = 30;
    public DateTime changeDate;
    public string? caldays;
    public List<string> temp_DataLine = new();
    public int MyPositionIndex;
    public bool showtoday_worldranking, ShowDataWeek, ShowDataMonth;
    public int today_IndexPosition, week_PositionIndex, month_PositionIndex;
    public int StartPoint, Endpoint;

    public SceneObject? obj_myWorldRanking, obj_topTenPlayers, obj_TodayBar, obj_WeekBar, obj_MonthBar;

    // Rows.
    public SceneObject[] Strip = Array.Empty<SceneObject>();
    public int DL;
    // While the first view is filled, a bad record is the download's failure to report, not the view's.
    private bool _fillingFirstView;
    // The row marked as the player's own in the view just filled, or -1.
    private int _ownRow = -1;
    public float Initial_y = 8;
    public float Difference_y = 36;

    protected override void OnCreated()
    {
        AdEngine._instance?.HideAds();
        Screen.SetOrientation(ScreenOrientation.Landscape);
        DeviceUniqueID = World.Device.UniqueId;
        score_Getdata = new()
        {
            new(ScoreProtocol.GameId, ScoreServerAddress.AppId(World)),
            new(ScoreProtocol.Uid, DeviceUniqueID),
        };
        StartRoutine(getscore(), nameof(getscore));
        currentDate = ScoreClock.Now();
        TotalDaysInMonth = DateTime.DaysInMonth(currentDate.Year, currentDate.Month);
    }

    protected override void OnStarted()
    {
        obj_myWorldRanking = FindObject(MyWorldRankingName);
        obj_topTenPlayers = FindObject(TopTenName);
        obj_TodayBar = FindObject(TodayBarName);
        obj_WeekBar = FindObject(WeekBarName);
        obj_MonthBar = FindObject(MonthBarName);
        NoticeBoardText = FindObject(NoticeBoardName);
        ShowNotice();
        SetTab(obj_myWorldRanking, "My_world_ranking_on");
        SetTab(obj_topTenPlayers, "top_ten_off");
        SetNotice(Texts.Get("ranking.loading1"));
        StartRoutine(WaitForServerResponse(), nameof(WaitForServerResponse));
    }

    protected override void OnFrame()
    {
        if (Input.TryConsumeBack(this)) Leave();
    }

    public void okButtonClick() => Leave();

    private void Leave()
    {
        Scenes.Load("Home");
        AdEngine._instance?.UnHideAds();
    }

    // ---- download -------------------------------------------------------------------------------------------

    private IEnumerator getscore()
    {
        Request = ScoreRequest.Post(World, ScoreProtocol.GetPath, score_Getdata!);
        yield return Request;
        if (Request.Error != null)
        {
            Fail(Request.Error);
            yield break;
        }
        if (RankingReply.IsEmpty(Request.Text))
        {
            ShowEmptyBoard();
            yield break;
        }
        // a bad record is skipped (and logged); a reply with none that reads is no ranking at all: a page of
        // something else, or an empty body
        var lines = RankingReply.ReadableLines(Request.Text ?? "");
        if (lines.Length == 0)
        {
            Fail($"the reply holds no ranking record ({(Request.Text ?? "").Length} characters): {LogText.Quote(Request.Text)}");
            yield break;
        }
        try
        {
            DataLine = lines;
            ServerRanks = RankingReply.CarriesRanks(DataLine);
            InitStrips(DataLine.Length);
        }
        catch (Exception e)
        {
            // Whatever breaks while reading the reply or showing the first view, the screen must not keep loading.
            Fail($"the reply could not be read ({e.GetType().Name}: {e.Message})");
        }
    }

    private void Fail(string? why)
    {
        if (why != null) Log.Warn("Ranking download failed: " + why);
        ResponseFail = true;
        StopRoutine(nameof(WaitForServerResponse));
        SetNotice(Texts.Get("ranking.failed"));
        ShowNotice();
    }

    /// <summary>Nobody has scored yet: no failure, so the player is asked to be first, and the tabs still answer over the empty board.</summary>
    private void ShowEmptyBoard()
    {
        Log.Info("The score server has no ranking records for this game yet.");
        AllClickEvent = true;
        ResponseFail = false;
        StopRoutine(nameof(WaitForServerResponse));
        SetNotice(Texts.Get("ranking.empty"));
        ShowNotice();
    }

    private IEnumerator WaitForServerResponse()
    {
        if (AllClickEvent || ResponseFail) yield break;
        yield return new WaitSeconds(0.1f);
        SetNotice(Texts.Get("ranking.loading2"));
        yield return new WaitSeconds(0.1f);
        SetNotice(Texts.Get("ranking.loading3"));
        yield return new WaitSeconds(0.1f);
        SetNotice(Texts.Get("ranking.loading1"));
        StartRoutine(WaitForServerResponse(), nameof(WaitForServerResponse));
    }

    // ---- rows -----------------------------------------------------------------------------------------------

    public void InitStrips(int DL1)
    {
        Initial_y = 8;
        if (DL1 >= 1 && World.Resources.Template(RowTemplate) is { } template)
        {
            DL = Math.Min(DL1, 10);
            Strip = new SceneObject[DL];
            for (var k = 0; k < DL; k++)
            {
                var s = World.Instantiate(template, Vector3.Zero, Quaternion.Identity, ScrollView);
                Strip[k] = s;
                s.Name = "Strip_" + k;
                s.Transform.LocalPosition = new Vector3(0, Initial_y, 0);
                s.Transform.LocalRotation = Quaternion.Identity;
                s.Transform.LocalScale = Vector3.One;
                foreach (var child in Descendants(s))
                    if (child.ActiveSelf && (child.GetComponent<UiLabel>() != null || child.GetComponent<UiSprite>() != null))
                        child.Name += "_" + k;
                Initial_y -= Difference_y;
            }
        }
        AllClickEvent = true;
        StopRoutine(nameof(WaitForServerResponse));
        ResponseFail = false;
        SetNotice(Texts.Get("ranking.no_record"));
        _fillingFirstView = true;
        try { ClickOnWorldRanking(); }
        finally { _fillingFirstView = false; }
    }

    private static IEnumerable<SceneObject> Descendants(SceneObject o)
    {
        foreach (var c in o.Children)
        {
            yield return c;
            foreach (var d in Descendants(c)) yield return d;
        }
    }

    public void FillStrip(int r, string line, int n)
    {
        var f = RankingReply.Fields(line);
        var row = Strip[r];
        var v = RankingReply.Number(f[3]);
        SetSprite(row.FindChild("Icon_" + r), "character_" + (v is >= 1 and <= 10 ? f[3] : Random.Range(1, 11).ToString()));
        CheckStars(RankingReply.Number(f[2]), r);
        SetLabel(row.FindChild("Name_" + r), f[1]);
        var number = row.FindChild("Number_" + r);
        SetLabel(number, Texts.Number(n));
        // Ranks run to seven digits on a big board: a long one gets smaller type so it stays left of the icon.
        if (number?.GetComponent<UiLabel>() is { } rank)
            rank.FontSize = Math.Min(RowFontSize, RankRoom / (0.65f * rank.Text.Length));
        // the server's plain digits, grouped as the player's language groups them
        SetLabel(row.FindChild("Score_" + r), long.TryParse(f[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var points)
            ? Texts.Number(points) : f[0]);
        SetLabel(row.FindChild("Date_" + r), RankingReply.ReceivedOn(line, TimeZoneInfo.Local) is { } day ? Texts.ShortDate(day) : "");
        SetLabel(row.FindChild("Country_" + r), f[5].Length > 6 ? f[6] : f[5]);
    }

    public void CheckStars(int s, int i)
    {
        var shown = s is >= 1 and <= 4 ? s : 5;
        for (var k = 1; k <= 5; k++)
            Strip[i].FindChild($"Star_{k}_{i}")?.SetActive(k <= shown);
    }

    // ---- tabs -----------------------------------------------------------------------------------------------

    public void ClickOnWorldRanking() => ChooseKind(0);

    public void ClickOnTopTen() => ChooseKind(1);

    private void ChooseKind(int kind)
    {
        if (!AllClickEvent) return;
        ShowNotice();
        SetTab(obj_myWorldRanking, kind == 0 ? "My_world_ranking_on" : "My_world_ranking_off");
        SetTab(obj_topTenPlayers, kind == 1 ? "top_ten_on" : "top_ten_off");
        TopIndex = kind;
        OnTodayClick();
    }

    public void OnTodayClick() => ChooseWindow(RankWindow.Today);
    public void OnWeekClick() => ChooseWindow(RankWindow.Week);
    public void OnMonthClick() => ChooseWindow(RankWindow.Month);

    private void ChooseWindow(RankWindow w)
    {
        if (!AllClickEvent) return;
        ShowNotice();
        SetTab(obj_TodayBar, w == RankWindow.Today ? "today_selected" : "today_unselected");
        SetTab(obj_WeekBar, w == RankWindow.Week ? "week_selected" : "week_unselected");
        SetTab(obj_MonthBar, w == RankWindow.Month ? "month_selected" : "month_unselected");
        for (var r = 0; r < DL; r++)
        {
            Strip[r].SetActive(true);
            SetSprite(Strip[r], "strip_unselected");
        }
        _ownRow = -1;
        try
        {
            switch (w)
            {
                case RankWindow.Today: SplitDataTodayWise(); break;
                case RankWindow.Week: SplitDataWeekWise(); break;
                default: SplitDataMonthWise(); break;
            }
        }
        catch (Exception e) when (!_fillingFirstView && e is FormatException or OverflowException)
        {
            // The first view reports a bad record as a failed download; a later tab, also after a first view
            // that failed, shows the same instead of throwing out of the tap.
            Log.Warn("Ranking view could not be shown: " + e.Message);
            HideStripsFrom(0);
            SetNotice(Texts.Get("ranking.failed"));
            ShowNotice();
        }
        ScrollToOwnRow();
    }

    /// <summary>
    /// A view opens at its top, or, when the player's own row would stand below the visible rows, just far
    /// enough down to show it: the marked row is the point of the world ranking.
    /// </summary>
    private void ScrollToOwnRow()
    {
        if (ScrollView?.Parent?.GetComponent<UiScrollView>() is not { } view) return;
        view.ScrollTo(0);
        if (_ownRow < 0 || _ownRow >= DL || Strip[_ownRow].GetComponent<UiSprite>() is not { } row) return;
        var area = view.ScreenRect;
        if (area.Height <= 0 || view.Size.Y <= 0) return;
        var below = (row.ScreenRect.YMax - area.YMax) * view.Size.Y / area.Height;
        if (below > 0) view.ScrollTo(below);
    }

    public void SplitDataTodayWise()
    {
        if (TopIndex == 1) SplitDataTodayWise_TopTenRanking(0, 0);
        else SplitDataTodayWise_WorldRanking(0, 0, DeviceUniqueID);
    }

    public void SplitDataWeekWise()
    {
        Log.Debug($"Ranking: this week's {(TopIndex == 1 ? "top ten" : "world ranking")} shown.");
        if (TopIndex == 1) SplitDataWeekWise_TopTenRanking(0, 0);
        else SplitDataWeekWise_WorldRanking(0, 0, DeviceUniqueID);
    }

    public void SplitDataMonthWise()
    {
        if (TopIndex == 1) SplitDataMonthWise_TopTenRanking(0, 0);
        else SplitDataMonthWise_WorldRanking(0, 0, DeviceUniqueID);
    }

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

    // ---- helpers --------------------------------------------------------------------------------------------

    private int DayCountOf(string line)
    {
        changeDate = RankingReply.Date(line);
        var d = RankingReply.DayCount(currentDate, changeDate);
        caldays = d.ToString();
        return d;
    }

    /// <summary>Whether a record <paramref name="d"/> days old falls in the tab's window (the week as <see cref="StartPoint"/> to <see cref="Endpoint"/> stand).</summary>
    private bool InWindow(RankWindow w, int d) => w switch
    {
        RankWindow.Today => d == 0,
        RankWindow.Week => StartPoint <= d && d <= Endpoint,
        _ => InMonth(d),
    };

    /// <summary>Inside this month: fewer days back than the month has, and the same month number (uses <see cref="changeDate"/>).</summary>
    private bool InMonth(int d) => d >= 0 && d < TotalDaysInMonth && changeDate.Month == currentDate.Month;

    private void SetFlag(RankWindow w, bool v)
    {
        switch (w)
        {
            case RankWindow.Today: showtoday_worldranking = v; break;
            case RankWindow.Week: ShowDataWeek = v; break;
            default: ShowDataMonth = v; break;
        }
    }

    private void SetFirstPosition(RankWindow w, int v)
    {
        switch (w)
        {
            case RankWindow.Today: today_IndexPosition = v; break;
            case RankWindow.Week: week_PositionIndex = v; break;
            default: month_PositionIndex = v; break;
        }
    }

    private void HideStripsFrom(int r)
    {
        for (var k = Math.Max(0, r); k < DL; k++) Strip[k].SetActive(false);
    }

    private void ShowNotice() => NoticeBoardText?.SetActive(true);
    private void HideNotice() => NoticeBoardText?.SetActive(false);

    private void SetNotice(string text)
    {
        if (NoticeBoardText?.GetComponent<UiLabel>() is { } l) l.Text = text;
    }

    private static void SetTab(SceneObject? tab, string sprite)
    {
        if (tab is { ActiveSelf: true }) SetSprite(tab, sprite);
    }

    private static void SetSprite(SceneObject? obj, string sprite)
    {
        if (obj?.GetComponent<UiSprite>() is { } s) s.SpriteName = sprite;
    }

    private static void SetLabel(SceneObject? obj, string text)
    {
        if (obj?.GetComponent<UiLabel>() is { } l) l.Text = text;
    }
}
