namespace Loftwick.Server.Store;

/// <summary>
/// The score records. Ranking order everywhere: score high to low, then earlier receipt, then insertion.
/// </summary>
public interface IScoreStore
{
    /// <summary>Creates or upgrades the schema; safe to call on every start.</summary>
    Task MigrateAsync(CancellationToken cancellationToken = default);

    /// <summary>Stores the rows in one transaction and fills their ids.</summary>
    Task InsertAsync(IReadOnlyList<ScoreRow> rows, CancellationToken cancellationToken = default);

    /// <summary>Each device's best row received in [fromMs, toMs), in ranking order, at most <paramref name="limit"/>.</summary>
    Task<IReadOnlyList<ScoreRow>> BestPerDeviceAsync(string gameId, long fromMs, long toMs, int limit,
        CancellationToken cancellationToken = default);

    /// <summary>The device's best row received in each span (null where it has none), over one connection.</summary>
    Task<ScoreRow?[]> BestOfDeviceAsync(string gameId, string uid, IReadOnlyList<(long FromMs, long ToMs)> spans,
        CancellationToken cancellationToken = default);

    /// <summary>Every row of a device in a game, in ranking order (tests and checks; not used by requests).</summary>
    Task<IReadOnlyList<ScoreRow>> RowsOfDeviceAsync(string gameId, string uid, CancellationToken cancellationToken = default);

    Task<long> CountAsync(CancellationToken cancellationToken = default);

    /// <summary>True when the database answers.</summary>
    Task<bool> PingAsync(CancellationToken cancellationToken = default);
}
