namespace Loftwick.Engine.Core;

/// <summary>
/// A factory for an object tree, what a scene editor would save as a reusable piece. Building happens inside a
/// batch, so the whole tree comes to life together once it is complete.
/// </summary>
public sealed class Template
{
    private readonly Func<World, SceneObject> _build;

    public Template(string name, Func<World, SceneObject> build, bool pooled = false)
    {
        Name = name;
        _build = build;
        Pooled = pooled;
    }

    public string Name { get; }

    /// <summary>
    /// Destroyed trees of a pooled template are kept, inactive, and put back as built by the next instantiate:
    /// short-lived effects made many times a level cost no new objects. Their components live again from created
    /// on, so a component of one must set up its per-life state in its lifecycle calls, not in field initialisers.
    /// </summary>
    public bool Pooled { get; }

    internal SceneObject Build(World world) => _build(world);

    public override string ToString() => $"template {Name}";
}
