namespace Loftwick.Engine.Core;

public abstract partial class World
{
    private readonly Dictionary<Template, Stack<PooledTree>> _pools = new();
    private readonly List<PooledTree> _parked = new();

    /// <summary>A parked object back among the live ones, waiting in the open batch to come to life.</summary>
    internal void Readmit(SceneObject o)
    {
        o.Serial = ++_serial;
        o.Pending = true;
        _objects.Add(o);
        _batch.Add(o);
    }

    /// <summary>
    /// Builds trees of a pooled template ahead, parked as if made and destroyed: what a scene will instantiate
    /// many times is built while it loads, not while it plays. The trees get no lifecycle calls until used.
    /// </summary>
    public void Prewarm(Template template, int count)
    {
        if (!template.Pooled) throw new ArgumentException($"{template} is not pooled.", nameof(template));
        for (var i = 0; i < count; i++)
        {
            var from = _batch.Count;
            BeginBatch();
            var root = template.Build(this);
            var tree = root.PoolTree = PooledTree.Capture(template, root);
            tree.Park();
            _batch.RemoveRange(from, _batch.Count - from);
            EndBatch();
            _parked.Add(tree);
            _compactPending = true;
        }
    }

    /// <summary>Forgets parked trees (their templates belong to the scene being left).</summary>
    internal void DropPools()
    {
        _pools.Clear();
        _parked.Clear();
    }

    /// <summary>Trees destroyed this frame become free once the object list no longer holds them.</summary>
    private void FreeParked()
    {
        foreach (var tree in _parked)
        {
            if (!_pools.TryGetValue(tree.Template, out var free)) _pools[tree.Template] = free = new Stack<PooledTree>();
            free.Push(tree);
        }
        _parked.Clear();
    }
}
