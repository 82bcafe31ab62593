namespace Loftwick.Game.Levels.Solver;

/// <summary>
/// The board as a discrete model: columns of cells from the bottom up. A tap pops a 4-connected same-colour
/// group of two or more, the cells above drop into the gap, and a dragon that reaches the bottom is saved.
/// Columns never shift sideways, so an empty column keeps its neighbours apart. The rocket, while it can still
/// be fired, rides a rail over a range of columns; its shot clears every block of the column it climbs (or of
/// both columns when aimed at their seam), and the dragons on them fall to the floor.
/// </summary>
public sealed class BoardModel
{
    private readonly string[] _cols;
    private string? _key;

    public BoardModel(IEnumerable<string> columns, (int Lo, int Hi)? rocket = null, bool rocketWhenStuck = true)
        : this(columns.ToArray(), rocket is var (a, b) ? (Math.Min(a, b), Math.Max(a, b)) : null, rocketWhenStuck)
    {
        if (_cols.Any(c => c.Length > MaxColumn))
            throw new ArgumentException($"a column holds more than {MaxColumn} cells", nameof(columns));
    }

    /// <summary>Far more than any board holds; a pop keeps one bit per cell of a column.</summary>
    public const int MaxColumn = 64;

    // the model's own boards: arrays nobody else holds, never changed once made
    private BoardModel(string[] columns, (int Lo, int Hi)? rocket, bool rocketWhenStuck)
    {
        _cols = columns;
        Rocket = rocket;
        RocketWhenStuck = rocketWhenStuck;
    }

    /// <summary>The start board of a level; in a bonus level a board without groups is lost even with the rocket unfired.</summary>
    public static BoardModel Of(LevelLayout layout) =>
        new(layout.Columns, layout.Rocket, !LevelLibrary.IsBonusScene(layout.Name));

    public int Width => _cols.Length;
    public IReadOnlyList<string> Columns => _cols;

    /// <summary>The rail's columns while the rocket can still be fired; null once fired or in a level without one.</summary>
    public (int Lo, int Hi)? Rocket { get; }

    /// <summary>Whether the rocket may still be fired once no group is left (the level is not judged lost while it waits).</summary>
    public bool RocketWhenStuck { get; }

    /// <summary>The board and whether the rocket is still there: equal keys, equal futures.</summary>
    public string Key => _key ??= string.Join("|", _cols) + (Rocket != null ? "|^" : "");

    public int Dragons
    {
        get
        {
            var n = 0;
            foreach (var c in _cols)
                foreach (var ch in c) if (ch == LevelLayout.DragonMark) n++;
            return n;
        }
    }

    public int Blocks => _cols.Sum(c => c.Length) - Dragons;

    public bool IsWon => Dragons == 0;

    public char At(int col, int row) => row >= 0 && row < _cols[col].Length ? _cols[col][row] : LevelLayout.Empty;

    public BoardModel WithoutRocket() => Rocket == null ? this : new BoardModel(_cols, null, RocketWhenStuck);

    private static bool IsBlock(char c) => c != LevelLayout.Empty && c != LevelLayout.DragonMark;

    /// <summary>Every tappable group, each as its list of cells.</summary>
    public List<List<(int Col, int Row)>> Groups()
    {
        var height = 1;
        foreach (var c in _cols) height = Math.Max(height, c.Length);
        var size = Width * height;
        // The search asks this of every board it meets: one flat pass, no per-cell allocations.
        Span<bool> seen = size <= 1024 ? stackalloc bool[size] : new bool[size];
        Span<int> pending = size <= 1024 ? stackalloc int[size] : new int[size];
        Span<int> cells = size <= 1024 ? stackalloc int[size] : new int[size];
        var groups = new List<List<(int, int)>>();
        for (var x = 0; x < Width; x++)
            for (var y = 0; y < _cols[x].Length; y++)
            {
                var colour = _cols[x][y];
                if (!IsBlock(colour) || seen[x * height + y]) continue;
                var top = 0;
                var count = 0;
                pending[top++] = x * height + y;
                seen[x * height + y] = true;
                while (top > 0)
                {
                    var cell = pending[--top];
                    cells[count++] = cell;
                    int cx = cell / height, cy = cell % height;
                    if (cy + 1 < _cols[cx].Length) Visit(cx, cy + 1, ref top, pending, seen);
                    if (cy > 0) Visit(cx, cy - 1, ref top, pending, seen);
                    if (cx > 0) Visit(cx - 1, cy, ref top, pending, seen);
                    if (cx + 1 < Width) Visit(cx + 1, cy, ref top, pending, seen);
                }
                if (count < 2) continue;
                var group = new List<(int, int)>(count);
                for (var i = 0; i < count; i++) group.Add((cells[i] / height, cells[i] % height));
                groups.Add(group);

                void Visit(int nx, int ny, ref int t, Span<int> stack, Span<bool> marks)
                {
                    if (ny >= _cols[nx].Length || _cols[nx][ny] != colour || marks[nx * height + ny]) return;
                    marks[nx * height + ny] = true;
                    stack[t++] = nx * height + ny;
                }
            }
        return groups;
    }

    /// <summary>The board after popping the group, with the saved dragons gone.</summary>
    public BoardModel Pop(IReadOnlyCollection<(int Col, int Row)> group)
    {
        // one bit per popped row of each column (columns are at most a few dozen cells tall)
        var popped = new ulong[Width];
        foreach (var (col, row) in group) popped[col] |= 1UL << row;
        var cols = new string[Width];
        Span<char> kept = stackalloc char[MaxColumn];
        for (var x = 0; x < Width; x++)
        {
            if (popped[x] == 0)
            {
                cols[x] = _cols[x];
                continue;
            }
            var n = 0;
            var src = _cols[x];
            for (var y = 0; y < src.Length; y++)
                if ((popped[x] & (1UL << y)) == 0) kept[n++] = src[y];
            var start = 0;
            while (start < n && kept[start] == LevelLayout.DragonMark) start++;
            cols[x] = new string(kept[start..n]);
        }
        return new BoardModel(cols, Rocket, RocketWhenStuck);
    }

    /// <summary>
    /// True when some dragon stands on a block that can never pop: its colour has no other block on the board
    /// (blocks are never added), so no sequence wins. A cheap first answer before any search.
    /// </summary>
    public bool HasHopelessDragon()
    {
        if (Rocket != null) return false;
        Span<int> count = stackalloc int[128];
        foreach (var c in _cols)
            foreach (var ch in c) if (ch < 128) count[ch]++;
        foreach (var c in _cols)
        {
            if (c.Length == 0 || c[^1] != LevelLayout.DragonMark) continue;
            foreach (var ch in c) if (ch != LevelLayout.DragonMark && ch < 128 && count[ch] == 1) return true;
        }
        return false;
    }

    /// <summary>The board after the rocket's shot up a column (and the next one, aimed at their seam).</summary>
    public BoardModel Fire(int col, bool between)
    {
        if (Rocket is not var (lo, hi) || col < lo || col > hi || (between && col + 1 > hi))
            throw new InvalidOperationException($"no rocket can fly at column {col}{(between ? ".5" : "")}");
        var cols = (string[])_cols.Clone();
        cols[col] = "";
        if (between) cols[col + 1] = "";
        return new BoardModel(cols, null, RocketWhenStuck);
    }

    /// <summary>Every move from this board: one tap per group, then the rocket's useful shots.</summary>
    public List<(SolverMove Move, BoardModel Next)> Moves()
    {
        var moves = new List<(SolverMove, BoardModel)>();
        var groups = Groups();
        foreach (var g in groups) moves.Add((TapOf(g), Pop(g)));
        foreach (var shot in RocketShots(groups.Count > 0)) moves.Add((shot, Fire(shot.Col, shot.Between)));
        return moves;
    }

    /// <summary>The tap that pops a group: its lowest, then leftmost cell.</summary>
    public static SolverMove TapOf(List<(int Col, int Row)> group)
    {
        var cell = group[0];
        foreach (var c in group)
            if (c.Row < cell.Row || (c.Row == cell.Row && c.Col < cell.Col)) cell = c;
        return SolverMove.Tap(cell.Col, cell.Row, group.Count);
    }

    /// <summary>The rocket's shots that pop something, while it can be fired (and is not too late for it).</summary>
    public IEnumerable<SolverMove> RocketShots(bool groupsLeft)
    {
        if (Rocket is not var (lo, hi) || (!groupsLeft && !RocketWhenStuck)) yield break;
        for (var x = lo; x <= hi; x++)
            if (_cols[x].Length > 0) yield return SolverMove.Rocket(x, false, BlocksIn(x));
        // the seam of two columns is worth a shot only when both hold something
        for (var x = lo; x < hi; x++)
            if (_cols[x].Length > 0 && _cols[x + 1].Length > 0) yield return SolverMove.Rocket(x, true, BlocksIn(x) + BlocksIn(x + 1));
    }

    /// <summary>The board after a move found on this board, or an error naming a move that does not fit it.</summary>
    public BoardModel Apply(SolverMove move)
    {
        if (move.IsRocket) return Fire(move.Col, move.Between);
        foreach (var g in Groups())
            if (g.Contains((move.Col, move.Row))) return Pop(g);
        throw new InvalidOperationException($"no group to tap at {move.Col},{move.Row}");
    }

    private int BlocksIn(int col) => _cols[col].Count(IsBlock);

    public override string ToString() => Key;
}
