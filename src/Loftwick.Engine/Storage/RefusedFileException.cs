namespace Loftwick.Engine.Storage;

/// <summary>A file the game will not read: not a regular file (a FIFO, a device, a socket), or larger than it may be. Damaged, for its reader.</summary>
public sealed class RefusedFileException(string message) : IOException(message);
