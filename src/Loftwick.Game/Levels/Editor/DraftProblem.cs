using Loftwick.Game.Lang;

namespace Loftwick.Game.Levels.Editor;

/// <summary>A rule of the level file the draft breaks, at the cell that breaks it (Col/Row -1 when no cell is at fault), in the chosen language.</summary>
public sealed record DraftProblem(int Col, int Row, string Text)
{
    public bool HasCell => Col >= 0 && Row >= 0;

    /// <summary>The problem as the status line shows it: where, then what.</summary>
    public string Describe() => HasCell ? Texts.Format("editor.at_cell", Col + 1, Row + 1, Text) : Text;
}
