using Loftwick.Game.Levels.Solver;

namespace Loftwick.Game.Levels.Daily;

/// <summary>How hard a daily level may be, by its winning sequence: the number of taps and the size of the groups.</summary>
public sealed record DailyBand(int MinTaps, int MaxTaps, int MaxGroup, double MaxMeanGroup)
{
    public bool Holds(SolveResult solution)
    {
        if (!solution.Won) return false;
        var taps = solution.Moves.Where(m => !m.IsRocket).ToList();
        return taps.Count >= MinTaps && taps.Count <= MaxTaps
            && solution.LargestGroup <= MaxGroup
            && taps.Average(t => t.GroupSize) <= MaxMeanGroup;
    }
}
