using Loftwick.Engine.Core;
using Loftwick.Engine.Input;
using Loftwick.Game.Ads;
using Loftwick.Game.Lang;

namespace Loftwick.Game.Scores;

/// <summary>
/// The ranking screen: downloads every ranking record for this game and device once per visit, then builds
/// six views from them (world ranking and top ten, each for today, this week and this month), at most ten
/// rows each.
/// </summary>
public sealed partial class ScoreUI : Component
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
}
