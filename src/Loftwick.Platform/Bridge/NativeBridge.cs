namespace Loftwick.Platform.Bridge;

/// <summary>
/// Reaches platform classes by name, the way the game reaches its phone activity: open a class handle by its
/// full name, read one of its static fields, call methods on that object by name with int and text arguments.
/// Every failure is a <see cref="BridgeException"/>.
/// </summary>
public sealed class NativeBridge
{
    private readonly Dictionary<string, Dictionary<string, object?>> _classes = new(StringComparer.Ordinal);

    /// <summary>Makes a class known under its full name with the values of its static fields.</summary>
    public void RegisterClass(string className, IEnumerable<KeyValuePair<string, object?>> staticFields) =>
        _classes[className] = new Dictionary<string, object?>(staticFields, StringComparer.Ordinal);

    public BridgeClass OpenClass(string className) =>
        _classes.TryGetValue(className, out var statics)
            ? new BridgeClass(className, statics)
            : throw new BridgeException($"Class '{className}' is not known to the bridge.");
}
