using Loftwick.Game.Levels.Daily;
using Loftwick.Game.Levels.Solver;

namespace Loftwick.Game.Levels.Packs;

/// <summary>
/// How hard a level is, measured rather than guessed: the fewest moves that win it, the share of games won by
/// a player who taps at random, and the share of those random moves that turn a board that could still be won
/// into one that cannot (the dead ends a player walks into).
/// </summary>
public sealed record LevelRating(int Fewest, double RandomWins, double DeadEnds)
{
    /// <summary>One number to order levels by: more moves, fewer random wins and more dead ends are harder.</summary>
    public double Difficulty => Fewest + 8 * (1 - RandomWins) + 8 * DeadEnds;

    /// <summary>Boards the winnability questions of one rating may cost in all; past it, unsettled boards count as winnable.</summary>
    public const int CheckNodeLimit = 300_000;

    /// <summary>Rates a board with a fixed number of random games from a seed: the same board, the same rating.</summary>
    public static LevelRating? Rate(BoardModel start, int games = 200, ulong seed = 1, int fewestNodeLimit = 400_000)
    {
        var fewest = FewestMoves.Search(start, fewestNodeLimit);
        if (!fewest.Won) return null;
        var check = new Winnable(CheckNodeLimit);
        bool CanWin(BoardModel b) => check.CanWin(b);

        var rng = new SeededRandom(seed);
        int won = 0, moves = 0, deadEnds = 0;
        for (var g = 0; g < games; g++)
        {
            var board = start;
            var open = true;
            while (!board.IsWon)
            {
                var next = board.Moves();
                if (next.Count == 0) break;
                board = next[rng.Next(next.Count)].Next;
                moves++;
                if (!open) continue;
                if (board.IsWon || CanWin(board)) continue;
                open = false;
                deadEnds++;
            }
            if (board.IsWon) won++;
        }
        return new LevelRating(fewest.Moves.Count, (double)won / games, moves == 0 ? 0 : (double)deadEnds / moves);
    }

    /// <summary>Whether boards can still be won, remembered across every question of one rating: random games meet the same boards again and again.</summary>
    private sealed class Winnable(int nodeLimit)
    {
        private readonly Dictionary<string, bool> _known = new();
        private int _nodes;

        public bool CanWin(BoardModel board)
        {
            if (board.IsWon) return true;
            if (_known.TryGetValue(board.Key, out var known)) return known;
            if (++_nodes > nodeLimit) return true; // out of budget: not proven lost
            var win = false;
            foreach (var (_, next) in board.Moves())
                if (CanWin(next)) { win = true; break; }
            // a board answered "winnable" only because the budget ran out is not remembered as such
            if (!win || _nodes <= nodeLimit) _known[board.Key] = win;
            return win;
        }
    }
}
