namespace Loftwick.Game.Levels.Daily;

/// <summary>
/// A small seeded generator (SplitMix64) whose sequence is fixed by its seed alone, on every platform and
/// runtime, so a level made from a seed is the same level everywhere.
/// </summary>
public sealed class SeededRandom(ulong seed)
{
    private ulong _state = seed;

    public ulong NextUInt64()
    {
        var z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A number in [0, max), without the bias of a plain remainder.</summary>
    public int Next(int max)
    {
        if (max <= 0) throw new ArgumentOutOfRangeException(nameof(max), max, "must be positive");
        var limit = ulong.MaxValue - ulong.MaxValue % (ulong)max;
        ulong v;
        do v = NextUInt64(); while (v >= limit);
        return (int)(v % (ulong)max);
    }

    /// <summary>A number in [min, max].</summary>
    public int Between(int min, int max) => min + Next(max - min + 1);

    /// <summary>True with a chance of percent in a hundred.</summary>
    public bool Chance(int percent) => Next(100) < percent;
}
