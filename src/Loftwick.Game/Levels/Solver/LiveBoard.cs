using Loftwick.Engine.Core;

namespace Loftwick.Game.Levels.Solver;

/// <summary>A board read from the physics: its model, and the piece lying in each cell of each column (bottom up).</summary>
public sealed record LiveBoard(BoardModel Model, IReadOnlyList<SceneObject[]> Cells)
{
    public SceneObject? At(int col, int row) =>
        col >= 0 && col < Cells.Count && row >= 0 && row < Cells[col].Length ? Cells[col][row] : null;

    /// <summary>The pieces a move acts on: the tapped group, or every block the rocket's shot clears.</summary>
    public List<SceneObject> PiecesOf(SolverMove move)
    {
        var cells = new List<(int Col, int Row)>();
        if (move.IsRocket)
        {
            foreach (var col in move.Between ? new[] { move.Col, move.Col + 1 } : new[] { move.Col })
                for (var row = 0; row < Model.Columns[col].Length; row++)
                    if (Model.At(col, row) != LevelLayout.DragonMark) cells.Add((col, row));
        }
        else
        {
            cells = Model.Groups().FirstOrDefault(g => g.Contains((move.Col, move.Row))) ?? cells;
        }
        return cells.Select(c => At(c.Col, c.Row)).OfType<SceneObject>().ToList();
    }
}
