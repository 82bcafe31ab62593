using System.Diagnostics;
using Loftwick.Engine.Core;
using Loftwick.Game.Core;

namespace Loftwick.Game.Levels.Solver;

/// <summary>
/// Searches the model for a move sequence that saves every dragon: depth first, groups under dragons first,
/// remembering boards already known to lose. Sequences without the rocket are tried first, so a level that can
/// be won by taps alone gets a tap-only answer. The search gives up after a number of boards (the node limit),
/// which keeps its answer time bounded; it can be cancelled and reports the boards explored as it goes.
/// </summary>
public static class LevelSolver
{
    /// <summary>Enough for every shipped level with a wide margin; the game's own checks use the setting.</summary>
    public const int DefaultNodeLimit = 2_000_000;

    private const int ProgressEvery = 4096;
    private const int CancelCheckEvery = 512;

    /// <summary>The winning moves of a level, or null when none is found within the limit.</summary>
    public static IReadOnlyList<SolverMove>? Solve(LevelLayout layout, int nodeLimit = DefaultNodeLimit)
    {
        var result = Search(BoardModel.Of(layout), nodeLimit);
        return result.Won ? result.Moves : null;
    }

    /// <summary>The game's own questions (hint, dead-end check, editor): off the main thread, at the settings' node limit.</summary>
    public static Task<SolveResult> SearchAsync(World world, BoardModel start, IProgress<long>? progress = null, CancellationToken ct = default) =>
        SearchAsync(start, NodeLimitOf(world), progress, ct);

    /// <summary>The node limit of the running game's settings (the default where none are set).</summary>
    public static int NodeLimitOf(World world) => GameSettings.Of(world).SolverNodeLimit;

    /// <summary>The hint and dead-end check's node limit of the running game's settings.</summary>
    public static int HintNodeLimitOf(World world) => GameSettings.Of(world).HintNodeLimit;

    /// <summary>Runs the search on the thread pool; a cancelled token ends it with an <see cref="OperationCanceledException"/>.</summary>
    public static Task<SolveResult> SearchAsync(BoardModel start, int nodeLimit, IProgress<long>? progress = null, CancellationToken ct = default) =>
        Task.Run(() => Search(start, nodeLimit, progress, ct), ct);

    public static SolveResult Search(BoardModel start, int nodeLimit, IProgress<long>? progress = null, CancellationToken ct = default)
    {
        var clock = Stopwatch.StartNew();
        var search = new Run(nodeLimit, progress, ct);
        if (start.HasHopelessDragon()) return new SolveResult(SolveOutcome.NoWin, Array.Empty<SolverMove>(), 0, clock.Elapsed);
        var outcome = search.From(start.WithoutRocket());
        if (outcome == SolveOutcome.NoWin && start.Rocket != null) outcome = search.From(start);
        progress?.Report(search.Nodes);
        return new SolveResult(outcome, outcome == SolveOutcome.Won ? search.Path.ToArray() : Array.Empty<SolverMove>(), search.Nodes, clock.Elapsed);
    }

    /// <summary>One search; the boards known to lose are shared by its tap-only and rocket passes.</summary>
    private sealed class Run(int nodeLimit, IProgress<long>? progress, CancellationToken ct)
    {
        private readonly HashSet<string> _dead = new();
        private bool _gaveUp;

        public long Nodes { get; private set; }
        public List<SolverMove> Path { get; } = new();

        public SolveOutcome From(BoardModel start)
        {
            Path.Clear();
            if (Search(start)) return SolveOutcome.Won;
            return _gaveUp ? SolveOutcome.GaveUp : SolveOutcome.NoWin;
        }

        private bool Search(BoardModel board)
        {
            if (board.IsWon) return true;
            if (_gaveUp || _dead.Contains(board.Key)) return false;
            if (Nodes >= nodeLimit)
            {
                _gaveUp = true;
                return false;
            }
            Nodes++;
            if (Nodes % CancelCheckEvery == 0) ct.ThrowIfCancellationRequested();
            if (progress != null && Nodes % ProgressEvery == 0) progress.Report(Nodes);

            var groups = board.Groups();
            foreach (var g in Ordered(board, groups))
            {
                if (Try(BoardModel.TapOf(g), board.Pop(g))) return true;
                if (_gaveUp) return false;
            }
            foreach (var shot in board.RocketShots(groups.Count > 0))
            {
                if (Try(shot, board.Fire(shot.Col, shot.Between))) return true;
                if (_gaveUp) return false;
            }
            _dead.Add(board.Key);
            return false;
        }

        private bool Try(SolverMove move, BoardModel next)
        {
            Path.Add(move);
            if (Search(next)) return true;
            Path.RemoveAt(Path.Count - 1);
            return false;
        }

        /// <summary>Groups under dragons first (the moves that make progress), then the lower ones.</summary>
        private static IEnumerable<List<(int Col, int Row)>> Ordered(BoardModel board, List<List<(int Col, int Row)>> groups)
        {
            var dragonCol = new bool[board.Width];
            for (var x = 0; x < board.Width; x++) dragonCol[x] = board.Columns[x].Contains(LevelLayout.DragonMark);
            var keyed = new (int Under, int Low, int Index)[groups.Count];
            for (var i = 0; i < groups.Count; i++)
            {
                int under = 0, low = int.MaxValue;
                foreach (var (col, row) in groups[i])
                {
                    if (dragonCol[col]) under++;
                    low = Math.Min(low, row);
                }
                keyed[i] = (-under, low, i);
            }
            Array.Sort(keyed);
            foreach (var k in keyed) yield return groups[k.Index];
        }
    }
}
