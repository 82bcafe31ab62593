namespace Loftwick.Game.Core;

/// <summary>Score and coin sums that stop at the largest value a stored integer holds instead of wrapping negative.</summary>
public static class Counters
{
    public static int Add(int total, int gain)
    {
        var sum = (long)total + gain;
        return sum > int.MaxValue ? int.MaxValue : sum < int.MinValue ? int.MinValue : (int)sum;
    }
}
