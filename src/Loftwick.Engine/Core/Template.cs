namespace Loftwick.Engine.Core;

/// <summary>
/// A factory for an object tree, what a scene editor would save as a reusable piece. Building happens inside a
/// batch, so the whole tree comes to life together once it is complete.
/// </summary>
public sealed class Template
{
    private readonly Func<World, SceneObject> _build;

    public Template(string name, Func<World, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal SceneObject Build(World world) => _build(world);

    public override string ToString() => $"template {Name}";
}
