namespace Loftwick.Server.Store;

/// <summary>
/// The daily level's boards, one per game and day, in the score store's database: one best per player,
/// ranked by fewest taps, then the higher score, then the earlier receipt.
/// </summary>
public interface IDailyStore
{
    /// <summary>Keeps the result when it beats the player's best of the day (an equal one keeps the earlier); true when it did.</summary>
    Task<bool> SaveDailyAsync(DailyRow row, CancellationToken cancellationToken = default);

    /// <summary>Many results in one transaction (the writer's batch), each kept as <see cref="SaveDailyAsync"/> keeps one; returns how many were.</summary>
    Task<int> SaveDailyManyAsync(IReadOnlyList<DailyRow> rows, CancellationToken cancellationToken = default);

    /// <summary>
    /// The day's bests changed by transactions numbered above <paramref name="afterSeq"/> (0: all of them), with
    /// their numbers, in no order; only the device's own when <paramref name="uid"/> is given; at most <paramref name="limit"/>.
    /// </summary>
    Task<IReadOnlyList<DailyRow>> DailyChangesAsync(string gameId, string day, long afterSeq, string? uid = null, int limit = int.MaxValue,
        CancellationToken cancellationToken = default);

    /// <summary>The day's first <paramref name="limit"/> bests in ranking order.</summary>
    Task<IReadOnlyList<DailyRow>> DailyTopAsync(string gameId, string day, int limit, CancellationToken cancellationToken = default);

    /// <summary>The player's best of the day and its rank (1 = first), or null without one.</summary>
    Task<(DailyRow Row, long Rank)?> DailyPlaceAsync(string gameId, string day, string uid, CancellationToken cancellationToken = default);
}
