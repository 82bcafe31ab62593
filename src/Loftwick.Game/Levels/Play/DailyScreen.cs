/*
 * Runs the daily level's screen from a start hook and one frame-by-frame routine. OnStarted fixes
 * the date, starts or reuses the shared background task that makes the level, and hands over to
 * Run. Run waits for that task, enables play, records and sends a win that was just played, and
 * only then fetches the board and fills the rows. The task and its date are static, so they
 * outlive one screen, while the puzzle and board belong to the instance.
 */
using System.Collections;
using System.Globalization;
using Loftwick.Engine.Core;
using Loftwick.Engine.Logging;
using Loftwick.Engine.Widgets;
using Loftwick.Game.Core;
using Loftwick.Game.Levels.Daily;
using Loftwick.Game.Progress;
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

    public const string MakingText = "Making today's level...";
    public const string LoadingText = "Loading the board...";
    public const string EmptyBoardText = "No one has won today's level yet.";
    public const string OfflineText = "The board cannot be reached just now.";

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
            // The lambda captures this local, so the background work neither holds the component
            // nor reads its property from another thread.
            var date = Date;
            _madeFor = date;
            _making = Task.Run(() => DailyLevel.For(date));
        }
        if (DateText != null) DateText.Text = Date.ToString("d MMMM yyyy", CultureInfo.InvariantCulture) + " (UTC)";
        PlayButton?.SetActive(false);
        Say(MakingText);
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
        // The wait above also ends on a null task, so null, faulted and cancelled all land here;
        // past this point Result returns without blocking.
        if (_making is not { IsCompletedSuccessfully: true } made)
        {
            Log.Error($"The daily level of {Date:yyyy-MM-dd} could not be made: {_making?.Exception?.InnerException?.Message}");
            Say("Today's level could not be made.");
            yield break;
        }
        Puzzle = made.Result;
        PlayButton?.SetActive(true);
        ShowBest();

        // a win just played is kept here and sent to the board before the board is read
        if (CustomPlay.LastResult is { Won: true } won && CustomPlay.Kind == CustomPlayKind.Daily)
        {
            // Cleared before the first yield, so the same win is not recorded twice. The local
            // record comes before the send, and a failed send is only logged, so the board is
            // still read.
            CustomPlay.LastResult = null;
            DailyResults.Record(World.Prefs, Date, won.Taps, won.Score);
            ShowBest();
            var save = World.Web.PostForm(ScoreServerAddress.Of(World, DailyBoardAddress.SavePath), SaveForm(won.Taps, won.Score));
            yield return save;
            if (save.Error != null) Log.Warn("Daily result not sent: " + save.Error);
        }
        else CustomPlay.LastResult = null;

        if (BoardStatus != null) BoardStatus.Text = LoadingText;
        var get = World.Web.PostForm(ScoreServerAddress.Of(World, DailyBoardAddress.GetPath), new Dictionary<string, string>
        {
            ["gameid"] = ScoreServerAddress.AppId(World),
            ["uid"] = World.Device.UniqueId,
            ["day"] = DayText,
        });
        yield return get;
        if (get.Error != null)
        {
            Log.Warn("Daily board not loaded: " + get.Error);
            if (BoardStatus != null) BoardStatus.Text = OfflineText;
            yield break;
        }
        Board = DailyBoardReply.Parse(get.Text);
        BoardLoaded = true;
        ShowBoard();
    }

    /// <summary>
    /// Both the save and the read use this text, so they name the same day whatever the device's
    /// culture.
    /// </summary>
    private string DayText => Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    private Dictionary<string, string> SaveForm(int taps, int score)
    {
        var prefs = World.Prefs;
        var name = prefs.GetString(PrefKeys.NameId).Trim();
        // The name was trimmed first, so one made of spaces alone also becomes "Player".
        if (name.Length == 0 || name == SubmitScoreUI.Unnamed) name = "Player";
        return new Dictionary<string, string>
        {
            ["gameid"] = ScoreServerAddress.AppId(World),
            ["uid"] = World.Device.UniqueId,
            ["name"] = name,
            ["iconid"] = "1",
            ["day"] = DayText,
            ["taps"] = taps.ToString(CultureInfo.InvariantCulture),
            ["score"] = score.ToString(CultureInfo.InvariantCulture),
        };
    }

    private void ShowBest()
    {
        if (Puzzle == null) return;
        var dragons = Puzzle.Layout.DragonCount;
        var head = $"Bring {dragons} dragon{(dragons == 1 ? "" : "s")} down in as few taps as you can.";
        // The pattern fails on a null best, which leaves the heading alone.
        Say(DailyResults.Best(World.Prefs, Date) is var (taps, score)
            ? $"{head}\nYour best today: {taps} taps, {score} points"
            : head);
    }

    private void ShowBoard()
    {
        if (BoardStatus != null) BoardStatus.Text = Board.Count == 0 ? EmptyBoardText : "";
        // Blanks spare rows and drops surplus records: with 8 rows and 3 records, rows 0 to 2 are
        // filled and 3 to 7 emptied.
        for (var i = 0; i < Rows.Length; i++)
            if (Rows[i] is { } row) row.Text = i < Board.Count ? Line(Board[i]) : "";
        // Searches the whole board, so the player's own line appears even when its rank lies below
        // the visible rows.
        if (Own != null)
            Own.Text = Board.FirstOrDefault(r => r.Mine) is { } mine ? "You: " + Line(mine) : "";
    }

    private static string Line(DailyRecord r) =>
        string.Create(CultureInfo.InvariantCulture, $"{r.Rank}. {r.Name}  {r.Taps} taps  {r.Score}");

    private void Say(string text)
    {
        if (Info != null) Info.Text = text;
    }
}
