using Loftwick.Engine.Logging;
using Loftwick.Game.Lang;
using Loftwick.Game.Levels.Solver;

namespace Loftwick.Game.Levels.Editor;

/// <summary>
/// The editor's live "winnable?" question: each new board starts a search off the main thread and cancels
/// the one before, and the main thread reads the answer when it is there. Besides the node limit the search
/// has a time budget, so a slow machine still answers within it (as "gave up"). The status texts are the player's, in the chosen language (the constants are their keys).
/// </summary>
public sealed class DraftCheck : IDisposable
{
    public const string CheckingKey = "editor.checking";
    public const string NoWinKey = "editor.no_win";
    public const string GaveUpKey = "editor.gave_up";

    private CancellationTokenSource? _cts;
    private Task<SolveResult>? _task;
    private string? _key;

    /// <summary>The longest the player waits for an answer.</summary>
    public static readonly TimeSpan DefaultTimeBudget = TimeSpan.FromSeconds(1);

    public DraftCheck(int nodeLimit, TimeSpan? timeBudget = null)
    {
        NodeLimit = nodeLimit;
        TimeBudget = timeBudget ?? DefaultTimeBudget;
    }

    public int NodeLimit { get; }
    public TimeSpan TimeBudget { get; }

    /// <summary>The last finished answer for the board asked about, or null while checking (or when none was asked).</summary>
    public SolveResult? Result { get; private set; }

    public bool IsChecking => _task != null;

    /// <summary>Asks about a board; the same board again keeps the running or finished answer.</summary>
    public void Ask(LevelLayout layout)
    {
        var board = BoardModel.Of(layout);
        if (board.Key == _key && (Result != null || _task != null)) return;
        Cancel();
        _key = board.Key;
        Result = null;
        _cts = new CancellationTokenSource();
        var budget = new CancellationTokenSource(TimeBudget);
        var both = CancellationTokenSource.CreateLinkedTokenSource(_cts.Token, budget.Token);
        var limit = NodeLimit;
        _task = Task.Run(() =>
        {
            try { return LevelSolver.Search(board, limit, null, both.Token); }
            // out of time: the board may be winnable, the search could not tell in time
            catch (OperationCanceledException) when (budget.IsCancellationRequested)
            {
                return new SolveResult(SolveOutcome.GaveUp, Array.Empty<SolverMove>(), 0, TimeBudget);
            }
            finally
            {
                both.Dispose();
                budget.Dispose();
            }
        });
    }

    /// <summary>Forgets the question (the board breaks a rule, so there is nothing to search).</summary>
    public void Clear()
    {
        Cancel();
        _key = null;
        Result = null;
    }

    /// <summary>Takes in a finished search; call once a frame. True when the answer just arrived.</summary>
    public bool Poll()
    {
        if (_task is not { IsCompleted: true } task) return false;
        _task = null;
        if (task.IsCompletedSuccessfully) Result = task.Result;
        else
        {
            if (task.Exception is { } e) Log.Error($"The level check failed: {e.InnerException?.Message ?? e.Message}");
            Result = new SolveResult(SolveOutcome.GaveUp, Array.Empty<SolverMove>(), 0, TimeSpan.Zero);
        }
        return true;
    }

    /// <summary>Waits for the running search (tests); true when it answered in time.</summary>
    public bool Wait(TimeSpan timeout)
    {
        try { _task?.Wait(timeout); }
        catch (AggregateException) { }
        return Poll() || Result != null;
    }

    public string StatusText => _task != null ? Texts.Get(CheckingKey) : Result switch
    {
        null => "",
        { Outcome: SolveOutcome.Won } r => Texts.Plural("editor.winnable", r.Moves.Count),
        { Outcome: SolveOutcome.NoWin } => Texts.Get(NoWinKey),
        _ => Texts.Get(GaveUpKey),
    };

    private void Cancel()
    {
        if (_cts == null) return;
        _cts.Cancel();
        // the cancelled search ends on its own; its task is dropped, and its source with it
        var cts = _cts;
        _task?.ContinueWith(_ => cts.Dispose(), TaskScheduler.Default);
        if (_task == null) cts.Dispose();
        _cts = null;
        _task = null;
    }

    public void Dispose() => Cancel();
}
