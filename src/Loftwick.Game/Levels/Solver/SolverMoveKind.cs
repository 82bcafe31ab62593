namespace Loftwick.Game.Levels.Solver;

/// <summary>What a move of the solver does: tap a group, or fire the rocket.</summary>
public enum SolverMoveKind
{
    Tap = 0,
    RocketShot = 1,
}
