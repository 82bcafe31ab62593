using System.Collections.Concurrent;
using Loftwick.Engine.Core;
using Loftwick.Engine.Logging;

namespace Loftwick.Game.Levels.Solver;

/// <summary>
/// The fewest taps that win a board, searched off the main thread when a level loads and kept for the run, so
/// a win can rate its stars without a frame waiting on the solver.
/// </summary>
public static class FewestTaps
{
    private static readonly ConcurrentDictionary<string, Task<int?>> Known = new();

    [ClassStateReset]
    public static void ResetClassState() => Known.Clear();

    /// <summary>Starts the search for the board (once a run per board) and returns it; null when no win was found.</summary>
    public static Task<int?> Start(LevelLayout layout)
    {
        var board = BoardModel.Of(layout);
        return Known.GetOrAdd(board.Key, _ => Task.Run(() => Search(board, layout.Name)));
    }

    private static int? Search(BoardModel board, string name)
    {
        try
        {
            var result = FewestMoves.Search(board);
            if (result.Outcome == SolveOutcome.Won) return result.Moves.Count;
            Log.Warn($"{name}: the fewest taps are not known ({result.Outcome}); its stars count from the least possible.");
        }
        catch (Exception e)
        {
            Log.Warn($"{name}: the fewest taps could not be searched ({e.GetType().Name}); its stars count from the least possible.");
        }
        return null;
    }

    /// <summary>The fewest taps when the search has answered, else the least any win could take (never more than the fewest).</summary>
    public static int Now(Task<int?>? search, LevelLayout? layout) =>
        search is { IsCompletedSuccessfully: true, Result: { } n } ? n
        : layout != null ? FewestMoves.LowerBound(BoardModel.Of(layout)) : 1;
}
