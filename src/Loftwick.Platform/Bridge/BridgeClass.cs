/*
 * Gives access to one class's static fields: GetStatic looks the name up in the table passed in
 * and wraps the object in a new BridgeObject, until Dispose closes the handle.
 */
namespace Loftwick.Platform.Bridge;

/// <summary>A handle on a platform class; released when disposed.</summary>
public sealed class BridgeClass : IDisposable
{
    private readonly IReadOnlyDictionary<string, object?> _statics;
    private bool _released;

    internal BridgeClass(string name, IReadOnlyDictionary<string, object?> statics)
    {
        Name = name;
        _statics = statics;
    }

    public string Name { get; }

    public BridgeObject GetStatic(string field)
    {
        if (_released) throw new BridgeException($"The handle on '{Name}' was released.");
        // An unknown field and one holding null fail alike, so no BridgeObject made here wraps
        // null.
        if (!_statics.TryGetValue(field, out var value) || value == null)
            throw new BridgeException($"'{Name}' has no static field '{field}' holding an object.");
        return new BridgeObject(value);
    }

    public void Dispose() => _released = true;
}
