namespace Loftwick.Server.Store;

/// <summary>Where one device stands on one board: its best, its rank, and the bests just above and below it.</summary>
public sealed record BoardPlace(ScoreRow Own, long Rank, IReadOnlyList<ScoreRow> Above, IReadOnlyList<ScoreRow> Below);
