using Loftwick.Game;

namespace Loftwick.Game.Tests;

/// <summary>
/// The board as a discrete model: columns of cells from the bottom up. A tap pops a 4-connected same-colour
/// group of two or more, the cells above drop into the gap, and a dragon that reaches the bottom is saved.
/// Columns never shift sideways, so an empty column keeps its neighbours apart.
/// </summary>
public sealed class BoardModel
{
    private readonly string[] _cols;

    public BoardModel(IEnumerable<string> columns) => _cols = columns.ToArray();

    public int Width => _cols.Length;
    public IReadOnlyList<string> Columns => _cols;
    public string Key => string.Join("|", _cols);
    public int Dragons => _cols.Sum(c => c.Count(ch => ch == LevelLayout.DragonMark));

    public char At(int col, int row) => row >= 0 && row < _cols[col].Length ? _cols[col][row] : LevelLayout.Empty;

    private static bool IsBlock(char c) => c != LevelLayout.Empty && c != LevelLayout.DragonMark;

    /// <summary>Every tappable group, each as its list of cells.</summary>
    public List<List<(int Col, int Row)>> Groups()
    {
        var seen = new HashSet<(int, int)>();
        var groups = new List<List<(int, int)>>();
        for (var x = 0; x < Width; x++)
        for (var y = 0; y < _cols[x].Length; y++)
        {
            if (!IsBlock(_cols[x][y]) || seen.Contains((x, y))) continue;
            var group = new List<(int, int)>();
            var stack = new Stack<(int, int)>();
            stack.Push((x, y));
            seen.Add((x, y));
            while (stack.Count > 0)
            {
                var (cx, cy) = stack.Pop();
                group.Add((cx, cy));
                foreach (var (nx, ny) in new[] { (cx, cy + 1), (cx, cy - 1), (cx - 1, cy), (cx + 1, cy) })
                {
                    if (nx < 0 || nx >= Width || seen.Contains((nx, ny)) || At(nx, ny) != _cols[x][y]) continue;
                    seen.Add((nx, ny));
                    stack.Push((nx, ny));
                }
            }
            if (group.Count >= 2) groups.Add(group);
        }
        return groups;
    }

    /// <summary>The board after popping the group, with the saved dragons gone.</summary>
    public BoardModel Pop(IReadOnlyCollection<(int Col, int Row)> group)
    {
        var cols = new string[Width];
        for (var x = 0; x < Width; x++)
        {
            var kept = new System.Text.StringBuilder();
            for (var y = 0; y < _cols[x].Length; y++)
                if (!group.Contains((x, y))) kept.Append(_cols[x][y]);
            var s = kept.ToString();
            while (s.Length > 0 && s[0] == LevelLayout.DragonMark) s = s[1..];
            cols[x] = s;
        }
        return new BoardModel(cols);
    }
}

/// <summary>Searches the model for a tap sequence that saves every dragon.</summary>
public static class LevelSolver
{
    public sealed record Tap(int Col, int Row, int GroupSize);

    public static List<Tap>? Solve(LevelLayout layout, int nodeLimit = 2_000_000) => Solve(new BoardModel(layout.Columns), nodeLimit);

    public static List<Tap>? Solve(BoardModel start, int nodeLimit = 2_000_000)
    {
        var dead = new HashSet<string>();
        var path = new List<Tap>();
        var nodes = 0;
        return Search(start) ? path : null;

        bool Search(BoardModel board)
        {
            if (board.Dragons == 0) return true;
            if (++nodes > nodeLimit || dead.Contains(board.Key)) return false;
            // Groups under dragons first: they are the moves that make progress.
            var dragonCols = Enumerable.Range(0, board.Width).Where(x => board.Columns[x].Contains(LevelLayout.DragonMark)).ToHashSet();
            foreach (var g in board.Groups().OrderByDescending(g => g.Count(c => dragonCols.Contains(c.Col))).ThenBy(g => g.Min(c => c.Row)))
            {
                var cell = g.OrderBy(c => c.Row).ThenBy(c => c.Col).First();
                path.Add(new Tap(cell.Col, cell.Row, g.Count));
                if (Search(board.Pop(g))) return true;
                path.RemoveAt(path.Count - 1);
            }
            dead.Add(board.Key);
            return false;
        }
    }

    /// <summary>Share of random tap sequences that win: near 1 for a gentle level, low for one that needs planning.</summary>
    public static double RandomWinRate(LevelLayout layout, int runs = 400, int seed = 1)
    {
        var rnd = new Random(seed);
        var wins = 0;
        for (var i = 0; i < runs; i++)
        {
            var b = new BoardModel(layout.Columns);
            while (b.Dragons > 0)
            {
                var groups = b.Groups();
                if (groups.Count == 0) break;
                b = b.Pop(groups[rnd.Next(groups.Count)]);
            }
            if (b.Dragons == 0) wins++;
        }
        return (double)wins / runs;
    }
}
