namespace Loftwick.Server.Store;

/// <summary>
/// The daily level's boards, one per game and day, in the score store's database: one best per player,
/// ranked by fewest taps, then the higher score, then the earlier receipt.
/// </summary>
public interface IDailyStore
{
    /// <summary>Keeps the result when it beats the player's best of the day (an equal one keeps the earlier); true when it did.</summary>
    Task<bool> SaveDailyAsync(DailyRow row, CancellationToken cancellationToken = default);

    /// <summary>The day's first <paramref name="limit"/> bests in ranking order.</summary>
    Task<IReadOnlyList<DailyRow>> DailyTopAsync(string gameId, string day, int limit, CancellationToken cancellationToken = default);

    /// <summary>The player's best of the day and its rank (1 = first), or null without one.</summary>
    Task<(DailyRow Row, long Rank)?> DailyPlaceAsync(string gameId, string day, string uid, CancellationToken cancellationToken = default);
}
