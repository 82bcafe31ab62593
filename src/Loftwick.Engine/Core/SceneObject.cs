namespace Loftwick.Engine.Core;

/// <summary>
/// A thing in a scene: a name, a tag, a layer, an active flag, a place in the hierarchy, a transform and its
/// components. Objects are made through <see cref="World.CreateObject"/> or a <see cref="Template"/>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private readonly List<SceneObject> _children = new();
    private bool _activeSelf = true;

    internal SceneObject(World world, string name, long serial)
    {
        World = world;
        Name = name;
        Serial = serial;
        Transform = new Transform(this);
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = Tags.Untagged;
    private int _layer;

    /// <summary>Rays and picks skip some layers, so a change is news to the physics world.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            World.NotePlacementChange();
        }
    }
    public Transform Transform { get; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Bit flags a scene editor would read; bit 8 marks an object as not editable.</summary>
    public int EditorFlags { get; set; }

    /// <summary>Kept when another scene loads (only meaningful on a root object).</summary>
    public bool SurvivesSceneLoad { get; set; }

    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued { get; set; }
    internal long Serial { get; set; }

    /// <summary>On the root of a pooled template's tree: how to put it back when it is used again.</summary>
    internal PooledTree? PoolTree { get; set; }

    /// <summary>Sets the flag alone, for a parked tree being put back (it comes to life with its batch).</summary>
    internal void RestoreActiveSelf(bool active) => _activeSelf = active;

    /// <summary>Live colliders and rigid bodies on this object and below it: only their moves concern physics.</summary>
    internal int PhysicsParts { get; set; }

    /// <summary>Set while a scene is being built, so its components come to life together after it.</summary>
    internal bool Pending { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (Parent?.ActiveInHierarchy ?? true);

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        var nowActive = ActiveInHierarchy;
        if (wasActive != nowActive && !Pending) World.OnActiveChanged(this, nowActive);
    }

    public void SetParent(SceneObject? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot be parented under its own child.");
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        var scale = Transform.LossyScale;
        var wasActive = ActiveInHierarchy;
        Parent?._children.Remove(this);
        CountPhysicsParts(Parent, -PhysicsParts);
        Parent = parent;
        parent?._children.Add(this);
        CountPhysicsParts(parent, PhysicsParts);
        World.NotePlacementChange(); // the world pose may change with the parent
        if (keepWorldPose)
        {
            Transform.Position = pos;
            Transform.Rotation = rot;
            var ps = parent?.Transform.LossyScale ?? System.Numerics.Vector3.One;
            Transform.LocalScale = new(Safe(scale.X, ps.X), Safe(scale.Y, ps.Y), Safe(scale.Z, ps.Z));
        }
        var nowActive = ActiveInHierarchy;
        if (wasActive != nowActive && !Pending) World.OnActiveChanged(this, nowActive);
        static float Safe(float a, float b) => b == 0 ? a : a / b;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Object != null) throw new InvalidOperationException("A component belongs to one object.");
        component.Attach(this);
        _components.Add(component);
        World.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) yield return t;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in GetComponentsInChildren<T>(includeInactive)) return c;
        return null;
    }

    /// <summary>This object's components and those of its subtree, depth first, parents before children.</summary>
    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) yield break;
        foreach (var c in GetComponents<T>()) yield return c;
        foreach (var child in _children.ToArray())
            foreach (var c in child.GetComponentsInChildren<T>(includeInactive))
                yield return c;
    }

    /// <summary>The first descendant (or this object) with the name, active or not.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name) return child;
            if (child.FindChild(name) is { } deeper) return deeper;
        }
        return null;
    }

    internal void DetachFromParentForDestroy()
    {
        Parent?._children.Remove(this);
        CountPhysicsParts(Parent, -PhysicsParts);
        Parent = null;
    }

    /// <summary>Adds to the count of physics parts of the object and every ancestor.</summary>
    internal static void CountPhysicsParts(SceneObject? from, int delta)
    {
        if (delta == 0) return;
        for (var o = from; o != null; o = o.Parent) o.PhysicsParts += delta;
    }

    internal IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in _children.ToArray())
            foreach (var d in child.SelfAndDescendants())
                yield return d;
    }

    public override string ToString() => $"{Name} ({Tag})";
}
