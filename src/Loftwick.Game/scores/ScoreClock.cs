using Loftwick.Engine.Core;

namespace Loftwick.Game.Scores;

/// <summary>The device's local date and time as the score board reads it; tests fix it.</summary>
public static class ScoreClock
{
    public static Func<DateTime> Now { get; set; } = () => DateTime.Now;

    [ClassStateReset]
    private static void ResetClassState() => Now = () => DateTime.Now;
}
