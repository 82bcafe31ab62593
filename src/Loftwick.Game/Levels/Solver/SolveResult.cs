namespace Loftwick.Game.Levels.Solver;

/// <summary>The answer of a search: its outcome, the winning moves (empty unless won) and the boards it looked at.</summary>
public sealed record SolveResult(SolveOutcome Outcome, IReadOnlyList<SolverMove> Moves, long Nodes, TimeSpan Elapsed)
{
    public bool Won => Outcome == SolveOutcome.Won;

    /// <summary>The largest group of the winning taps (0 when there are none).</summary>
    public int LargestGroup => Moves.Where(m => !m.IsRocket).Select(m => m.GroupSize).DefaultIfEmpty(0).Max();
}
