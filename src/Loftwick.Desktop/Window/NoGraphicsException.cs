namespace Loftwick.Desktop.Window;

/// <summary>The window library could not make the OpenGL 3.3 context the renderer needs; the message says how to get one.</summary>
public sealed class NoGraphicsException(string message) : Exception(message);
