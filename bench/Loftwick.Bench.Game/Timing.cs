/*
 * Converts Stopwatch ticks to milliseconds and picks the upper middle value of a sorted copy, 0
 * for none.
 */
using System.Diagnostics;

namespace Loftwick.Bench.Game;

internal static class Timing
{
    public const double FrameMs = 1000.0 / 60.0;

    public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    public static double Median(List<double> values)
    {
        var s = values.OrderBy(v => v).ToList();
        return s.Count == 0 ? 0 : s[s.Count / 2];
    }
}
