namespace Loftwick.Engine;

/// <summary>A key or button going down, repeating while held, or coming up.</summary>
public enum KeyEdge { Down, Repeat, Up }
