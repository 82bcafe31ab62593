using Loftwick.Game.Art;

namespace Loftwick.Game.Levels.Editor;

/// <summary>One entry of the palette: its kind and, for a block, its colour letter.</summary>
public sealed record EditorTool(EditorToolKind Kind, char Letter = LevelLayout.Empty)
{
    public static readonly EditorTool Dragon = new(EditorToolKind.Dragon, LevelLayout.DragonMark);
    public static readonly EditorTool Empty = new(EditorToolKind.Empty);
    public static readonly EditorTool Eraser = new(EditorToolKind.Eraser);
    public static readonly EditorTool RailStart = new(EditorToolKind.RailStart);
    public static readonly EditorTool RailEnd = new(EditorToolKind.RailEnd);

    public static EditorTool Block(char letter) => new(EditorToolKind.Block, char.ToUpperInvariant(letter));

    /// <summary>The whole palette in its order on screen: the six colours, dragon, empty, eraser, the rail's two ends.</summary>
    public static IReadOnlyList<EditorTool> Palette { get; } =
        BlockColors.All.Select(k => Block(k.Letter)).Concat(new[] { Dragon, Empty, Eraser, RailStart, RailEnd }).ToArray();

    public bool IsRail => Kind is EditorToolKind.RailStart or EditorToolKind.RailEnd;

    public string Label => Kind switch
    {
        EditorToolKind.Block => BlockColors.ByLetter(Letter)?.Tag ?? Letter.ToString(),
        EditorToolKind.Dragon => "Dragon",
        EditorToolKind.Empty => "Empty",
        EditorToolKind.Eraser => "Eraser",
        EditorToolKind.RailStart => "Rail start",
        _ => "Rail end",
    };
}
