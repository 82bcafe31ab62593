using Loftwick.Engine.Core;

namespace Loftwick.Game.Game;

/// <summary>
/// What each shipped level (of the chain or a pack) has brought the run so far (the points of its best win in the run), so that a
/// level's points count once per run: winning it again adds only what beats its earlier result. Kept in
/// memory for the run; the run ends at the home screen.
/// </summary>
public static class RunResults
{
    private static readonly Dictionary<string, int> Earned = new(StringComparer.Ordinal);

    [ClassStateReset]
    public static void Clear() => Earned.Clear();

    /// <summary>No level has brought the run anything yet.</summary>
    public static bool IsEmpty => Earned.Count == 0;

    /// <summary>The points <paramref name="scene"/> has brought the run; 0 when not won in it.</summary>
    public static int Of(string scene) => Earned.GetValueOrDefault(scene);

    /// <summary>A win of <paramref name="scene"/> that brought <paramref name="points"/>: kept when it beats the earlier one.</summary>
    public static void Won(string scene, int points)
    {
        if (points > Of(scene)) Earned[scene] = points;
    }

    /// <summary>Puts back what <paramref name="scene"/> had brought before an attempt that is taken back (a restart).</summary>
    public static void Restore(string scene, int points)
    {
        if (points > 0) Earned[scene] = points; else Earned.Remove(scene);
    }
}
