namespace Loftwick.Desktop.Rendering;

/// <summary>
/// A text laid out for its box: its lines (null: the text's own lines, read as slices of it), how many, the
/// widest, the pixel size it is drawn at, and whether some of it was left out (cut to the box, marked "…").
/// </summary>
public readonly record struct TextBlock(IReadOnlyList<string>? Lines, int Count, float Width, float Size, bool Cut);
