namespace Loftwick.Platform.Bridge;

/// <summary>A bridge call that could not be made: no such class, field or method, or the call itself failed.</summary>
public sealed class BridgeException(string message, Exception? inner = null) : Exception(message, inner);
