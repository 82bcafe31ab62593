namespace Loftwick.Game.Levels.Solver;

/// <summary>How a search ended.</summary>
public enum SolveOutcome
{
    /// <summary>A sequence that saves every dragon was found.</summary>
    Won = 0,

    /// <summary>Every reachable board was searched: none wins.</summary>
    NoWin = 1,

    /// <summary>The node limit was reached first: the board may or may not be winnable.</summary>
    GaveUp = 2,
}
