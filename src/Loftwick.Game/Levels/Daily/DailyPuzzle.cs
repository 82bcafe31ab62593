using Loftwick.Game.Levels.Solver;

namespace Loftwick.Game.Levels.Daily;

/// <summary>The level of one date: its text (the level file format), the layout read from it and the solver's win.</summary>
public sealed record DailyPuzzle(DateOnly Date, int Attempt, string Text, LevelLayout Layout, SolveResult Solution);
