namespace Loftwick.Game.Levels.Solver;

/// <summary>
/// One move of a winning sequence. A tap names a cell of the group (its lowest, then leftmost block) and the
/// group's size. A rocket shot names its column; <see cref="Between"/> aims it at the seam between that column
/// and the next, where it clears both. <see cref="GroupSize"/> is then the number of blocks it pops.
/// </summary>
public sealed record SolverMove(SolverMoveKind Kind, int Col, int Row, int GroupSize, bool Between = false)
{
    public static SolverMove Tap(int col, int row, int groupSize) => new(SolverMoveKind.Tap, col, row, groupSize);

    public static SolverMove Rocket(int col, bool between, int blocks) => new(SolverMoveKind.RocketShot, col, 0, blocks, between);

    public bool IsRocket => Kind == SolverMoveKind.RocketShot;

    /// <summary>Where the rocket flies, in columns (x.5 for a seam).</summary>
    public float RocketColumn => Between ? Col + 0.5f : Col;

    public override string ToString() => IsRocket ? $"rocket at {RocketColumn} ({GroupSize} blocks)" : $"tap {Col},{Row} ({GroupSize})";
}
