namespace Loftwick.Server.Store;

/// <summary>The store's file does not pass its integrity check; nothing more is written into it.</summary>
public sealed class StoreDamagedException(string message) : Exception(message);
