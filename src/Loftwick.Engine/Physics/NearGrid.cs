using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;

namespace Loftwick.Engine.Physics;

/// <summary>
/// The broad phase's leaves binned into unit cells, each cell keeping them in the tree's walk order, so a small box
/// finds its few candidates without walking the tree. Valid only for the tree it was built from (<see cref="Stamp"/>).
/// </summary>
internal sealed class NearGrid
{
    private const float Cell = 1f;
    private const int MaxCellsPerLeaf = 64;
    private const int MaxCells = 1 << 16;

    private FixtureProxy[] _leaves = Array.Empty<FixtureProxy>();
    private AABB[] _boxes = Array.Empty<AABB>();
    private int _count;
    private readonly List<int> _big = new();
    private int[] _cellStart = Array.Empty<int>();
    private int[] _items = Array.Empty<int>();
    private int[] _seen = Array.Empty<int>();
    private int _visit;
    private readonly List<int> _found = new();
    private float _minX, _minY;
    private int _columns, _rows;

    public int Stamp { get; private set; } = -1;

    /// <summary>Takes the leaves (with their fattened boxes) in walk order and bins them.</summary>
    public void Build(List<(FixtureProxy Proxy, AABB Box)> leaves, int stamp)
    {
        _count = leaves.Count;
        if (_leaves.Length < _count)
        {
            _leaves = new FixtureProxy[_count];
            _boxes = new AABB[_count];
            _seen = new int[_count];
        }
        _big.Clear();
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var i = 0; i < _count; i++)
        {
            (_leaves[i], _boxes[i]) = leaves[i];
            ref var b = ref _boxes[i];
            if (IsBig(b)) continue;
            minX = Math.Min(minX, b.LowerBound.X);
            minY = Math.Min(minY, b.LowerBound.Y);
            maxX = Math.Max(maxX, b.UpperBound.X);
            maxY = Math.Max(maxY, b.UpperBound.Y);
        }
        if (minX > maxX) { minX = minY = 0; maxX = maxY = 0; }
        _minX = minX;
        _minY = minY;
        _columns = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / Cell) + 1);
        _rows = Math.Max(1, (int)MathF.Ceiling((maxY - minY) / Cell) + 1);
        if ((long)_columns * _rows > MaxCells) { _columns = 1; _rows = 1; }
        var cells = _columns * _rows;
        if (_cellStart.Length < cells + 1) _cellStart = new int[cells + 1];
        Array.Clear(_cellStart, 0, cells + 1);

        // Count, then place: each cell lists its leaves in walk order because leaves are placed in that order.
        var total = 0;
        for (var i = 0; i < _count; i++)
        {
            if (IsBig(_boxes[i])) { _big.Add(i); continue; }
            Span(_boxes[i], out var x0, out var y0, out var x1, out var y1);
            for (var y = y0; y <= y1; y++)
                for (var x = x0; x <= x1; x++) { _cellStart[y * _columns + x + 1]++; total++; }
        }
        for (var c = 0; c < cells; c++) _cellStart[c + 1] += _cellStart[c];
        if (_items.Length < total) _items = new int[total];
        var fill = new int[cells];
        for (var i = 0; i < _count; i++)
        {
            if (IsBig(_boxes[i])) continue;
            Span(_boxes[i], out var x0, out var y0, out var x1, out var y1);
            for (var y = y0; y <= y1; y++)
                for (var x = x0; x <= x1; x++)
                {
                    var c = y * _columns + x;
                    _items[_cellStart[c] + fill[c]++] = i;
                }
        }
        Array.Clear(_seen);
        _visit = 0;
        Stamp = stamp;
    }

    /// <summary>Adds the leaves whose boxes meet the query box, in walk order.</summary>
    public void Query(AABB box, List<(FixtureProxy Proxy, AABB Box)> into)
    {
        _found.Clear();
        if (++_visit == int.MaxValue) { Array.Clear(_seen); _visit = 1; }
        for (var i = 0; i < _big.Count; i++) Take(_big[i], box);
        Span(box, out var x0, out var y0, out var x1, out var y1);
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                var c = y * _columns + x;
                for (var k = _cellStart[c]; k < _cellStart[c + 1]; k++) Take(_items[k], box);
            }
        // Few candidates: an insertion sort puts them back in walk order.
        for (var i = 1; i < _found.Count; i++)
        {
            var v = _found[i];
            var j = i - 1;
            while (j >= 0 && _found[j] > v) { _found[j + 1] = _found[j]; j--; }
            _found[j + 1] = v;
        }
        for (var i = 0; i < _found.Count; i++) into.Add((_leaves[_found[i]], _boxes[_found[i]]));
    }

    private void Take(int leaf, AABB box)
    {
        if (_seen[leaf] == _visit) return;
        _seen[leaf] = _visit;
        if (AABB.TestOverlap(ref _boxes[leaf], ref box)) _found.Add(leaf);
    }

    private bool IsBig(AABB b) =>
        !(b.UpperBound.X - b.LowerBound.X <= Cell * MaxCellsPerLeaf) || !(b.UpperBound.Y - b.LowerBound.Y <= Cell * MaxCellsPerLeaf);

    /// <summary>The cells a box covers, clamped to the grid (a box beyond it lands in the border cells).</summary>
    private void Span(AABB b, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Clamp((b.LowerBound.X - _minX) / Cell, _columns);
        y0 = Clamp((b.LowerBound.Y - _minY) / Cell, _rows);
        x1 = Clamp((b.UpperBound.X - _minX) / Cell, _columns);
        y1 = Clamp((b.UpperBound.Y - _minY) / Cell, _rows);
    }

    private static int Clamp(float v, int n)
    {
        if (!(v > 0)) return 0;
        if (v >= n - 1) return n - 1;
        return (int)v;
    }
}
