using Loftwick.Engine.Drawing;

namespace Loftwick.Desktop.Rendering;

/// <summary>
/// Which of a view's opaque-pass meshes have stood still long enough to be kept in a copy of the framebuffer,
/// drawn first in their order, with the rest drawn after it in theirs; and whether the copy taken still holds
/// what this frame would draw. A still mesh is kept only where drawing it before every mesh not kept that the
/// draw order has first gives the same picture (<see cref="ViewBox.MayGoBefore"/>), so keeping changes no pixel.
/// Meshes are known by their place in the draw order, each with its digest. Nothing is allocated once the
/// lists have grown.
/// </summary>
public sealed class StillSet
{
    /// <summary>Drawn frames a mesh must stay unchanged before it is kept, and that pass between two copies.</summary>
    public const int StillFrames = 30;

    private readonly List<MeshRenderer> _seen = new();
    private readonly List<ulong> _digests = new();
    private readonly List<long> _since = new();
    private readonly List<ViewBox> _boxes = new();
    private readonly List<bool> _chosen = new();
    private readonly List<int> _others = new();
    private readonly List<MeshRenderer> _kept = new();
    private readonly List<ulong> _keptDigests = new();
    private readonly List<bool> _keptMask = new();
    private ulong _keptView;
    private long _frame, _lastChange = long.MinValue / 2;

    /// <summary>The meshes the copy holds; 0 with no copy.</summary>
    public int Kept { get; private set; }

    /// <summary>Takes this frame's draw order, each mesh's digest and its box in the view.</summary>
    public void Observe(List<MeshRenderer> order, Func<MeshRenderer, ulong> digest, Func<MeshRenderer, ViewBox> box)
    {
        _frame++;
        for (var i = 0; i < order.Count; i++)
        {
            var r = order[i];
            var d = digest(r);
            if (i < _seen.Count)
            {
                _boxes[i] = box(r);
                if (ReferenceEquals(_seen[i], r) && _digests[i] == d) continue;
                _seen[i] = r;
                _digests[i] = d;
                _since[i] = _frame;
            }
            else
            {
                _seen.Add(r);
                _digests.Add(d);
                _since.Add(_frame);
                _boxes.Add(box(r));
                _chosen.Add(false);
            }
        }
        if (_seen.Count > order.Count)
        {
            var extra = _seen.Count - order.Count;
            _seen.RemoveRange(order.Count, extra);
            _digests.RemoveRange(order.Count, extra);
            _since.RemoveRange(order.Count, extra);
            _boxes.RemoveRange(order.Count, extra);
            _chosen.RemoveRange(order.Count, extra);
        }
    }

    /// <summary>
    /// The copy holds its meshes as this frame draws them, seen with the same view, and they may still all be drawn
    /// before the meshes not kept.
    /// </summary>
    public bool Holds(ulong view, bool orthographic)
    {
        if (Kept == 0 || view != _keptView || _keptMask.Count != _seen.Count) return false;
        _others.Clear();
        for (var i = 0; i < _seen.Count; i++)
        {
            if (!_keptMask[i])
            {
                _others.Add(i);
                continue;
            }
            if (!ReferenceEquals(_kept[i], _seen[i]) || _keptDigests[i] != _digests[i] || !Clear(i, orthographic)) return false;
        }
        return true;
    }

    /// <summary>Whether the copy holds mesh <paramref name="i"/> (after <see cref="Holds"/>).</summary>
    public bool InCopy(int i) => _keptMask[i];

    /// <summary>
    /// Chooses the meshes a new copy would hold: each still one that may go before every mesh not chosen ahead
    /// of it. 0 while a copy was taken or lost less than <see cref="StillFrames"/> frames ago.
    /// </summary>
    public int Choose(bool orthographic)
    {
        var n = 0;
        _others.Clear();
        var settled = _frame - _lastChange >= StillFrames;
        for (var i = 0; i < _seen.Count; i++)
        {
            var pick = settled && _frame - _since[i] >= StillFrames && Clear(i, orthographic, roomy: true);
            _chosen[i] = pick;
            if (pick) n++;
            else _others.Add(i);
        }
        return n;
    }

    /// <summary>Whether mesh <paramref name="i"/> is chosen (after <see cref="Choose"/>).</summary>
    public bool Chosen(int i) => _chosen[i];

    // roomy: chosen with room round the meshes not kept, so a copy is not lost as they move about a little
    private bool Clear(int i, bool orthographic, bool roomy = false)
    {
        var b = _boxes[i];
        foreach (var j in _others)
        {
            if (j > i) break;
            if (!b.MayGoBefore(roomy ? _boxes[j].Roomy() : _boxes[j], orthographic)) return false;
        }
        return true;
    }

    /// <summary>A copy was taken of the chosen meshes.</summary>
    public void Keep(ulong view)
    {
        _kept.Clear();
        _keptDigests.Clear();
        _keptMask.Clear();
        Kept = 0;
        for (var i = 0; i < _seen.Count; i++)
        {
            _kept.Add(_seen[i]);
            _keptDigests.Add(_digests[i]);
            _keptMask.Add(_chosen[i]);
            if (_chosen[i]) Kept++;
        }
        _keptView = view;
        _lastChange = _frame;
    }

    /// <summary>No copy holds anything now (it was lost, or the view is not kept).</summary>
    public void Drop()
    {
        if (Kept > 0) _lastChange = _frame;
        _kept.Clear();
        _keptDigests.Clear();
        _keptMask.Clear();
        Kept = 0;
    }
}
