using System.Diagnostics;

namespace Loftwick.Game.Levels.Solver;

/// <summary>
/// The fewest moves that win a board, for stars and the difficulty curve: iterative deepening on the move
/// count with a bound that never overestimates (a tap pops one colour, so a dragon needs at least one tap per
/// colour still under it; the rocket clears one or two neighbouring columns in a move), and a memory of the
/// boards already shown not to win within the moves left. Gives up after a number of boards, as the other
/// search does.
/// </summary>
public static class FewestMoves
{
    public const int DefaultNodeLimit = 2_000_000;

    public static SolveResult Search(BoardModel start, int nodeLimit = DefaultNodeLimit)
    {
        var clock = Stopwatch.StartNew();
        var run = new Run(nodeLimit);
        if (start.HasHopelessDragon()) return new SolveResult(SolveOutcome.NoWin, [], 0, clock.Elapsed);
        for (var bound = LowerBound(start); ; bound++)
        {
            var found = run.Search(start, bound);
            if (found) return new SolveResult(SolveOutcome.Won, run.Path.ToArray(), run.Nodes, clock.Elapsed);
            if (run.GaveUp) return new SolveResult(SolveOutcome.GaveUp, [], run.Nodes, clock.Elapsed);
            // every move pops a block at least, so no win takes more moves than there are blocks (and the shot)
            if (!run.CutByBound || bound > start.Blocks + 1) return new SolveResult(SolveOutcome.NoWin, [], run.Nodes, clock.Elapsed);
        }
    }

    /// <summary>Moves still needed at the least: the most colours under any dragon, less what one rocket shot could take.</summary>
    public static int LowerBound(BoardModel board)
    {
        if (board.IsWon) return 0;
        Span<int> need = stackalloc int[board.Width];
        var most = 0;
        for (var x = 0; x < board.Width; x++)
        {
            need[x] = ColoursUnderDragons(board.Columns[x]);
            most = Math.Max(most, need[x]);
        }
        if (board.Rocket is not var (lo, hi)) return Math.Max(1, most);
        // the shot takes one column, or two side by side, in one move; the others still need their colours
        var best = most;
        for (var x = lo; x <= hi; x++)
        {
            var rest = 0;
            for (var y = 0; y < board.Width; y++)
                if (y != x && !(y == x + 1 && x + 1 <= hi)) rest = Math.Max(rest, need[y]);
            best = Math.Min(best, 1 + rest);
        }
        return Math.Max(1, best);
    }

    private static int ColoursUnderDragons(string column)
    {
        var top = column.LastIndexOf(LevelLayout.DragonMark);
        if (top < 0) return 0;
        Span<bool> seen = stackalloc bool[128];
        var n = 0;
        for (var i = 0; i < top; i++)
        {
            var c = column[i];
            if (c == LevelLayout.Empty || c == LevelLayout.DragonMark || c >= 128 || seen[c]) continue;
            seen[c] = true;
            n++;
        }
        return n;
    }

    private sealed class Run(int nodeLimit)
    {
        // a board and the most moves it was searched with, and failed
        private readonly Dictionary<string, int> _failedWith = new();

        public long Nodes { get; private set; }
        public bool GaveUp { get; private set; }
        public bool CutByBound { get; private set; }
        public List<SolverMove> Path { get; } = new();

        public bool Search(BoardModel start, int bound)
        {
            Path.Clear();
            CutByBound = false;
            return Within(start, bound);
        }

        private bool Within(BoardModel board, int left)
        {
            if (board.IsWon) return true;
            if (LowerBound(board) > left)
            {
                CutByBound = true;
                return false;
            }
            if (_failedWith.TryGetValue(board.Key, out var tried) && tried >= left)
            {
                // failed before with as many moves or more: it fails again, and a deeper pass may still help
                CutByBound = true;
                return false;
            }
            if (++Nodes > nodeLimit)
            {
                GaveUp = true;
                return false;
            }
            foreach (var (move, next) in board.Moves())
            {
                Path.Add(move);
                if (Within(next, left - 1)) return true;
                Path.RemoveAt(Path.Count - 1);
                if (GaveUp) return false;
            }
            _failedWith[board.Key] = left;
            return false;
        }
    }
}
