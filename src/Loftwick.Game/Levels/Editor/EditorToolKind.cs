namespace Loftwick.Game.Levels.Editor;

/// <summary>What a stroke of the editor does to a cell: paint a colour or a dragon, leave a gap, or erase.</summary>
public enum EditorToolKind
{
    /// <summary>Paints a block of <see cref="EditorTool.Letter"/>.</summary>
    Block = 0,
    Dragon = 1,
    /// <summary>Leaves the cell empty and the cells above it where they are (they may then float).</summary>
    Empty = 2,
    /// <summary>Takes the cell out of its column: what stood on it drops into its place.</summary>
    Eraser = 3,
    /// <summary>Puts the rocket rail's first end at a column (on the same column again: no rocket).</summary>
    RailStart = 4,
    RailEnd = 5,
}
