namespace Loftwick.Server.Store;

/// <summary>
/// The score records, and each player's best per board kept beside them so that a ranking reads only the
/// rows it returns. Ranking order everywhere: score high to low, then earlier receipt, then insertion.
/// </summary>
public interface IScoreStore
{
    /// <summary>Creates or upgrades the schema; safe to call on every start.</summary>
    Task MigrateAsync(CancellationToken cancellationToken = default);

    /// <summary>A quick integrity check; throws <see cref="StoreDamagedException"/> when it fails.</summary>
    Task CheckAsync(CancellationToken cancellationToken = default);

    /// <summary>Set once the store has shown itself damaged; no save is written into it after that.</summary>
    bool IsDamaged { get; }

    /// <summary>
    /// Stores the rows in one transaction, fills their ids and keeps the players' bests of the windows. A row
    /// equal to one already stored (game, device, score, date text) is not stored again: it takes that id.
    /// </summary>
    Task InsertAsync(IReadOnlyList<ScoreRow> rows, IReadOnlyList<PeriodWindow> windows, CancellationToken cancellationToken = default);

    /// <summary>The first <paramref name="limit"/> players' bests of each window, in ranking order.</summary>
    Task<IReadOnlyList<ScoreRow>[]> TopAsync(string gameId, IReadOnlyList<PeriodWindow> windows, int limit,
        CancellationToken cancellationToken = default);

    /// <summary>The device's place on each window's board (null where it has no record there).</summary>
    Task<BoardPlace?[]> PlaceAsync(string gameId, string uid, IReadOnlyList<PeriodWindow> windows, int around,
        CancellationToken cancellationToken = default);

    /// <summary>
    /// Replaces bests that have left their window by the player's next best inside it (or drops them);
    /// returns how many were looked at.
    /// </summary>
    Task<int> SweepAsync(IReadOnlyList<PeriodWindow> windows, CancellationToken cancellationToken = default);

    /// <summary>
    /// The bests of a game changed by transactions numbered above <paramref name="afterSeq"/> (0: all of them),
    /// in no order, only the device's own when <paramref name="uid"/> is given. A best that left its window
    /// without a successor is not reported: its window says it is gone. At most <paramref name="limit"/> of them
    /// (any ones: a caller given the limit reads the whole board instead).
    /// </summary>
    Task<IReadOnlyList<BestChange>> ChangesAsync(string gameId, long afterSeq, string? uid = null, int limit = int.MaxValue,
        CancellationToken cancellationToken = default);

    /// <summary>The records of the given ids, in no order.</summary>
    Task<IReadOnlyList<ScoreRow>> RowsByIdAsync(IReadOnlyCollection<long> ids, CancellationToken cancellationToken = default);

    /// <summary>Every row of a device in a game, in ranking order (tests and checks; not used by requests).</summary>
    Task<IReadOnlyList<ScoreRow>> RowsOfDeviceAsync(string gameId, string uid, CancellationToken cancellationToken = default);

    Task<long> CountAsync(CancellationToken cancellationToken = default);

    /// <summary>True when the database answers.</summary>
    Task<bool> PingAsync(CancellationToken cancellationToken = default);
}
