namespace Loftwick.Engine.Core;

/// <summary>Host-provided services by type: the host registers, the game looks up (and copes with absence).</summary>
public sealed class ServiceBag
{
    private readonly Dictionary<Type, object> _items = new();

    public void Set<T>(T service) where T : class => _items[typeof(T)] = service;

    public T? Get<T>() where T : class => _items.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
