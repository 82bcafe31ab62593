namespace Loftwick.Game.Levels.Editor;

/// <summary>A rule of the level file the draft breaks, at the cell that breaks it (Col/Row -1 when no cell is at fault).</summary>
public sealed record DraftProblem(int Col, int Row, string Text)
{
    public bool HasCell => Col >= 0 && Row >= 0;

    /// <summary>The problem as the status line shows it: where, then what.</summary>
    public string Describe() => HasCell ? $"Column {Col + 1}, row {Row + 1}: {Text}" : Text;
}
