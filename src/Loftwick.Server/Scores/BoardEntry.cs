using Loftwick.Server.Store;

namespace Loftwick.Server.Scores;

/// <summary>A record of a reply with its rank on each board it is its player's best of (null elsewhere).</summary>
public sealed record BoardEntry(ScoreRow Row, long?[] Ranks)
{
    public long? Rank(BoardPeriod period) => Ranks[(int)period - 1];
}
