using Loftwick.Engine.Logging;

namespace Loftwick.Game.Levels.Solver;

/// <summary>
/// One question at a time about one settled board, answered off the main thread: can every dragon still be
/// saved, and how. Asking about a newer board cancels the older question. The answer is taken in on the main
/// thread by <see cref="Poll"/>; boards are never changed once made, so the search shares nothing with play.
/// </summary>
public sealed class BoardCheck
{
    private CancellationTokenSource? _cancel;

    /// <summary>The board asked about last (its model key), or null.</summary>
    public string? Key { get; private set; }

    /// <summary>The search under way, if any (tests wait on it).</summary>
    public Task<SolveResult>? Pending { get; private set; }

    /// <summary>The answer for <see cref="Key"/>, once it has come in.</summary>
    public SolveResult? Answer { get; private set; }

    public void Ask(BoardModel board, int nodeLimit)
    {
        Cancel();
        Key = board.Key;
        // a source whose search ended uncancelled is used again; one told to stop stays with its search
        if (_cancel == null || !_cancel.TryReset()) _cancel = new CancellationTokenSource();
        Pending = LevelSolver.SearchAsync(board, nodeLimit, null, _cancel.Token);
    }

    /// <summary>Takes a finished search's answer in; true on the frame it arrives.</summary>
    public bool Poll()
    {
        if (Pending is not { IsCompleted: true } done) return false;
        Pending = null;
        if (done.IsCompletedSuccessfully)
        {
            Answer = done.Result;
            return true;
        }
        if (done.IsFaulted) Log.Error($"Board check failed: {done.Exception?.GetBaseException().Message}");
        Key = null;
        return false;
    }

    /// <summary>Drops the question and its answer (the board moved on).</summary>
    public void Cancel()
    {
        if (Pending is { IsCompleted: false })
        {
            _cancel?.Cancel();
            _cancel = null;
        }
        Pending = null;
        Answer = null;
        Key = null;
    }
}
