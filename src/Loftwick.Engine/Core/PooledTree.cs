using System.Numerics;

namespace Loftwick.Engine.Core;

/// <summary>
/// One built tree of a pooled template and how it looked when it was built: its objects' local poses and active
/// flags, its components' enabled flags, and the colours and texts its renderers and 3D texts began with. A
/// destroyed tree is parked and later put back exactly so, and its components then live again from created on.
/// </summary>
internal sealed class PooledTree
{
    private readonly SceneObject[] _objects;
    private readonly (Vector3 Position, Quaternion Rotation, Vector3 Scale, bool Active, string Name, string Tag, int Layer, int Components)[] _poses;
    private readonly Component[] _components;
    private readonly bool[] _enabled;
    private readonly (IPooledLook Part, object Look)[] _looks;

    private PooledTree(Template template, SceneObject root)
    {
        Template = template;
        Root = root;
        _objects = root.SelfAndDescendants().ToArray();
        _poses = _objects.Select(o => (o.Transform.LocalPosition, o.Transform.LocalRotation, o.Transform.LocalScale, o.ActiveSelf, o.Name, o.Tag, o.Layer, o.Components.Count)).ToArray();
        _components = _objects.SelectMany(o => o.Components).ToArray();
        _enabled = _components.Select(c => c.Enabled).ToArray();
        _looks = _components.OfType<IPooledLook>().Select(p => (p, p.CaptureLook())).ToArray();
    }

    public Template Template { get; }
    public SceneObject Root { get; }

    public static PooledTree Capture(Template template, SceneObject root) => new(template, root);

    /// <summary>The tree is still the one built: nothing of it destroyed on its own, moved out, or added to it.</summary>
    public bool IsIntact(int treeSize)
    {
        if (treeSize != _objects.Length) return false;
        for (var i = 0; i < _objects.Length; i++)
        {
            var o = _objects[i];
            if (o.IsDestroyed || o.Components.Count != _poses[i].Components) return false;
            var top = o;
            while (top.Parent != null) top = top.Parent;
            if (top != Root) return false;
        }
        return true;
    }

    /// <summary>Marks a tree that never lived as destroyed, so it waits in the pool like one that did.</summary>
    public void Park()
    {
        foreach (var o in _objects)
        {
            o.IsDestroyed = true;
            o.Pending = false;
        }
        foreach (var c in _components) c.IsDestroyed = true;
    }

    /// <summary>Puts every object and component back as built, waiting in the world's batch to come to life.</summary>
    public void Restore(World world)
    {
        for (var i = 0; i < _objects.Length; i++)
        {
            var o = _objects[i];
            var p = _poses[i];
            o.IsDestroyed = false;
            o.DestroyQueued = false;
            o.Name = p.Name;
            o.Tag = p.Tag;
            o.Layer = p.Layer;
            o.RestoreActiveSelf(p.Active);
            o.Transform.LocalPosition = p.Position;
            o.Transform.LocalRotation = p.Rotation;
            o.Transform.LocalScale = p.Scale;
            world.Readmit(o);
        }
        for (var i = 0; i < _components.Length; i++)
        {
            var c = _components[i];
            c.IsDestroyed = false;
            c.Created = false;
            c.Started = false;
            c.Live = false;
            c.QueuedForStart = false;
            c.RestoreEnabled(_enabled[i]);
        }
        foreach (var (part, look) in _looks) part.RestoreLook(look);
    }
}
