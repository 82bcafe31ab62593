using System.Collections;
using System.Globalization;
using Loftwick.Engine.Core;
using Loftwick.Engine.Logging;
using Loftwick.Engine.Widgets;
using Loftwick.Game.Core;
using Loftwick.Game.Game;
using Loftwick.Game.Lang;
using Loftwick.Game.Levels.Daily;
using Loftwick.Game.Scores;

namespace Loftwick.Game.Levels.Play;

/// <summary>
/// The daily level's screen: makes today's level (UTC) off the main thread, offers it to play, keeps and
/// sends a win to the server's daily board, and shows that board: fewest taps first, then score, then earliest.
/// </summary>
public sealed class DailyScreen : Component
{
    public const string SceneName = DailyLevel.SceneName;
    public const int RowsShown = 8;

    // the status lines' text keys
    public const string MakingKey = "daily.making";
    public const string LoadingKey = "daily.loading";
    public const string EmptyBoardKey = "daily.empty";
    public const string OfflineKey = "daily.offline";

    /// <summary>Today's date for the daily level; tests set their own.</summary>
    public static Func<DateOnly> Today = () => DailyLevel.TodayUtc;

    /// <summary>
    /// Kept across screens so that coming back on the same date reuses the level instead of making
    /// it again; _madeFor tells which date the task belongs to.
    /// </summary>
    private static Task<DailyPuzzle>? _making;
    private static DateOnly _madeFor;

    [ClassStateReset]
    private static void ResetClassState()
    {
        Today = () => DailyLevel.TodayUtc;
        // _madeFor can keep its old value, because OnStarted makes a new task whenever this is
        // null, whatever the date.
        _making = null;
    }

    /// <summary>
    /// Each use of these widgets is null-checked, so the flow runs the same when some are not set.
    /// </summary>
    public UiLabel? DateText;
    public UiLabel? Info;
    public UiLabel? BoardStatus;
    public UiLabel?[] Rows = Array.Empty<UiLabel?>();
    public UiLabel? Own;
    public SceneObject? PlayButton;

    public DateOnly Date { get; private set; }
    public DailyPuzzle? Puzzle { get; private set; }
    public IReadOnlyList<DailyRecord> Board { get; private set; } = Array.Empty<DailyRecord>();
    /// <summary>
    /// Stays false both while loading and after a failed request, which tells an empty board that
    /// arrived from one that never did.
    /// </summary>
    public bool BoardLoaded { get; private set; }

    protected override void OnStarted()
    {
        Date = Today();
        if (_making == null || _madeFor != Date)
        {
            var date = Date;
            _madeFor = date;
            _making = Task.Run(() => DailyLevel.For(date));
        }
        // the day is the UTC day the level belongs to, written in the chosen language
        if (DateText != null) DateText.Text = Texts.Format("daily.date", Texts.LongDate(Date));
        PlayButton?.SetActive(false);
        Say(Texts.Get(MakingKey));
        StartRoutine(Run(), nameof(Run));
    }

    protected override void OnFrame()
    {
        if (Input.TryConsumeBack(this)) Back();
    }

    public void Back() => Scenes.Load("Home");

    public void Play()
    {
        // Puzzle is null until Run takes the level in, and remains so if making it failed.
        if (Puzzle == null) return;
        CustomPlay.Start(World, Puzzle.Layout, CustomPlayKind.Daily, SceneName);
    }

    private IEnumerator Run()
    {
        while (_making is { IsCompleted: false }) yield return null;
        if (_making is not { IsCompletedSuccessfully: true } made)
        {
            Log.Error($"The daily level of {Date:yyyy-MM-dd} could not be made: {_making?.Exception?.InnerException?.Message}");
            Say(Texts.Get("daily.not_made"));
            yield break;
        }
        Puzzle = made.Result;
        PlayButton?.SetActive(true);
        ShowBest();

        // a win just played is kept here and sent to the board before the board is read
        var sent = false;
        if (CustomPlay.LastResult is { Won: true } won && CustomPlay.Kind == CustomPlayKind.Daily)
        {
            sent = true;
            CustomPlay.LastResult = null;
            DailyResults.Record(World.Prefs, Date, won.Taps, won.Score);
            ShowBest();
            var save = World.Web.PostForm(ScoreServerAddress.Of(World, ScoreProtocol.DailySavePath), SaveForm(won.Taps, won.Score));
            yield return save;
            if (save.Error != null) Log.Warn("Daily result not sent: " + save.Error);
        }
        else CustomPlay.LastResult = null;

        if (BoardStatus != null) BoardStatus.Text = Texts.Get(LoadingKey);
        WebRequest get;
        for (var asked = 1; ; asked++)
        {
            get = World.Web.PostForm(ScoreServerAddress.Of(World, ScoreProtocol.DailyGetPath), new Dictionary<string, string>
            {
                [ScoreProtocol.GameId] = ScoreServerAddress.AppId(World),
                [ScoreProtocol.Uid] = World.Device.UniqueId,
                [ScoreProtocol.Day] = DayText,
            });
            yield return get;
            // the server replays a result before it is ranked: a win just sent shows once that is done
            if (!sent || asked >= ProvenAsks || get.Error != null || DailyBoardReply.Parse(get.Text) is not { } read || read.Any(r => r.Mine)) break;
            yield return ProvenWait;
        }
        if (get.Error != null)
        {
            Log.Warn("Daily board not loaded: " + get.Error);
            if (BoardStatus != null) BoardStatus.Text = Texts.Get(OfflineKey);
            yield break;
        }
        if (DailyBoardReply.Parse(get.Text) is not { } board)
        {
            // a page of some other server or an empty body is a failure, not an empty board
            if (BoardStatus != null) BoardStatus.Text = Texts.Get(OfflineKey);
            yield break;
        }
        Board = board;
        BoardLoaded = true;
        ShowBoard();
    }

    /// <summary>Readings of the board after a win was sent, half a second apart, while it waits to be proven.</summary>
    public const int ProvenAsks = 20;

    private static readonly Loftwick.Engine.Routines.WaitSeconds ProvenWait = new(0.5f);

    /// <summary>
    /// Both the save and the read use this text, so they name the same day whatever the device's
    /// culture.
    /// </summary>
    private string DayText => Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    private Dictionary<string, string> SaveForm(int taps, int score)
    {
        var prefs = World.Prefs;
        var name = prefs.GetString(PrefKeys.NameId).Trim();
        if (name.Length == 0 || name == SubmitScoreUI.Unnamed) name = "Player";
        return new Dictionary<string, string>
        {
            [ScoreProtocol.GameId] = ScoreServerAddress.AppId(World),
            [ScoreProtocol.Uid] = World.Device.UniqueId,
            [ScoreProtocol.Name] = name,
            [ScoreProtocol.IconId] = "1",
            [ScoreProtocol.Day] = DayText,
            [ScoreProtocol.Taps] = taps.ToString(CultureInfo.InvariantCulture),
            [ScoreProtocol.Score] = score.ToString(CultureInfo.InvariantCulture),
            // the visit itself, which the server replays before the result is ranked
            [ScoreProtocol.Proof] = RunRecorder.DailyPlay is { } play
                ? RunProof.Encode([play], score, World.Device.UniqueId, GameVersion.Text, RunProof.ContentHashOf(GameContent.Folder))
                : "",
        };
    }

    private void ShowBest()
    {
        if (Puzzle == null) return;
        var dragons = Puzzle.Layout.DragonCount;
        var head = Texts.Plural("daily.goal", dragons);
        Say(DailyResults.Best(World.Prefs, Date) is var (taps, score)
            ? Texts.Format("daily.best", head, Texts.Plural("daily.taps", taps), Texts.Plural("daily.points", score))
            : head);
    }

    private void ShowBoard()
    {
        if (BoardStatus != null) BoardStatus.Text = Board.Count == 0 ? Texts.Get(EmptyBoardKey) : "";
        for (var i = 0; i < Rows.Length; i++)
            if (Rows[i] is { } row) row.Text = i < Board.Count ? Line(Board[i]) : "";
        if (Own != null)
            Own.Text = Board.FirstOrDefault(r => r.Mine) is { } mine ? Texts.Format("daily.you", Line(mine)) : "";
    }

    private static string Line(DailyRecord r) =>
        Texts.Format("daily.row", Texts.Number(r.Rank), r.Name, Texts.Plural("daily.taps", r.Taps), Texts.Number(r.Score));

    private void Say(string text)
    {
        if (Info != null) Info.Text = text;
    }
}
