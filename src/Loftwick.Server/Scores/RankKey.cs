namespace Loftwick.Server.Scores;

/// <summary>A best's place in ranking order: score high to low (stored negated), earlier receipt, then record id.</summary>
public readonly record struct RankKey(long NegScore, long ReceivedMs, long ScoreId) : IComparable<RankKey>
{
    public int CompareTo(RankKey other)
    {
        var c = NegScore.CompareTo(other.NegScore);
        if (c != 0) return c;
        c = ReceivedMs.CompareTo(other.ReceivedMs);
        return c != 0 ? c : ScoreId.CompareTo(other.ScoreId);
    }
}
