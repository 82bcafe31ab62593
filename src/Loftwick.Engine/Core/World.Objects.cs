using System.Numerics;

namespace Loftwick.Engine.Core;

public abstract partial class World
{
    private int _batchDepth;
    private readonly List<SceneObject> _batch = new();
    private bool _compactPending;

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name, ++_serial);
        _objects.Add(obj);
        if (_batchDepth > 0) { obj.Pending = true; _batch.Add(obj); }
        if (parent != null) obj.SetParent(parent, keepWorldPose: false);
        return obj;
    }

    /// <summary>Builds the template's tree and places its root; the tree comes to life when it is complete.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        SceneObject root;
        BeginBatch();
        try
        {
            if (template.Pooled && _pools.TryGetValue(template, out var free) && free.Count > 0)
            {
                root = free.Pop().Root;
                root.PoolTree!.Restore(this);
            }
            else
            {
                root = template.Build(this);
                if (template.Pooled) root.PoolTree = PooledTree.Capture(template, root);
            }
            if (parent != null) root.SetParent(parent, keepWorldPose: false);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        }
        finally { EndBatch(); }
        return root;
    }

    /// <summary>Objects made inside a batch (a scene build or a template) wait and come to life together.</summary>
    internal void BeginBatch() => _batchDepth++;

    internal void EndBatch()
    {
        if (--_batchDepth > 0) return;
        // a created call may instantiate again: the lists are rented, so nested batches get their own
        var made = RentObjects();
        made.AddRange(_batch);
        _batch.Clear();
        var comps = RentComponents();
        try
        {
            foreach (var o in made) o.Pending = false;
            foreach (var o in made)
                if (!o.IsDestroyed && o.ActiveInHierarchy)
                    foreach (var c in Snapshot(o.Components, comps)) BringToLife(c);
        }
        finally
        {
            GiveBack(made);
            GiveBack(comps);
        }
    }

    private readonly Stack<List<SceneObject>> _spareObjects = new();
    private readonly Stack<List<Component>> _spareComponents = new();

    private List<SceneObject> RentObjects() => _spareObjects.Count > 0 ? _spareObjects.Pop() : new List<SceneObject>();
    private List<Component> RentComponents() => _spareComponents.Count > 0 ? _spareComponents.Pop() : new List<Component>();

    private void GiveBack(List<SceneObject> list)
    {
        list.Clear();
        _spareObjects.Push(list);
    }

    private void GiveBack(List<Component> list)
    {
        list.Clear();
        _spareComponents.Push(list);
    }

    /// <summary>Destroys the object and its subtree at the end of this frame, or once the delay in game seconds has passed.</summary>
    public void Destroy(SceneObject? target, float delaySeconds = 0)
    {
        if (target == null || target.IsDestroyed) return;
        if (delaySeconds <= 0)
        {
            if (target.DestroyQueued) return;
            target.DestroyQueued = true;
        }
        _destroyQueue.Add((target, Time.Time + Math.Max(0, delaySeconds)));
    }

    /// <summary>Destroys the object and its subtree now, with disabled and destroyed calls (used by scene loads).</summary>
    public void DestroyImmediate(SceneObject target)
    {
        if (target.IsDestroyed) return;
        // a destroyed call that destroys again gets lists of its own
        var all = RentObjects();
        var comps = RentComponents();
        try { DestroyTree(target, all, comps); }
        finally
        {
            GiveBack(all);
            GiveBack(comps);
        }
    }

    private void DestroyTree(SceneObject target, List<SceneObject> all, List<Component> callees)
    {
        all.Clear();
        Collect(target, all);
        var park = target.PoolTree is { } tree && tree.IsIntact(all.Count);
        foreach (var o in all)
            foreach (var c in Snapshot(o.Components, callees))
                if (c.Live) TakeOutOfLife(c);
        foreach (var o in all)
        {
            foreach (var c in Snapshot(o.Components, callees))
            {
                if (c.Created) Guard(c, static x => x.OnDestroyed());
                c.IsDestroyed = true;
            }
            o.IsDestroyed = true;
        }
        all.Clear();
        target.DetachFromParentForDestroy();
        if (park) _parked.Add(target.PoolTree!);
        _compactPending = true;
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i], into);
    }

    /// <summary>The components as they are now: a call may add or destroy some.</summary>
    private static List<Component> Snapshot(IReadOnlyList<Component> components, List<Component> into)
    {
        into.Clear();
        for (var i = 0; i < components.Count; i++) into.Add(components[i]);
        return into;
    }
}
