using System.Data.Common;
using Dapper;

namespace Loftwick.Server.Store;

/// <summary>
/// The score store over any SQL database with window functions, row values and upserts; the two subclasses
/// add their connection set-up and schema. Every statement takes its values as parameters.
/// Beside the records, table bests holds one row per player per board (their best inside its window),
/// kept on every save and indexed in ranking order: a ranking walks only the rows it returns, and a rank is
/// an index count. Its score is stored negated so that one ascending row value is the ranking order.
/// </summary>
public abstract partial class SqlScoreStore : IScoreStore
{
    protected const string Columns =
        "s.id AS Id, s.game_id AS GameId, s.uid AS Uid, s.name AS Name, s.score AS Score, s.star AS Star, s.icon AS Icon, " +
        "s.country AS Country, s.device_date AS DeviceDate, s.received_ms AS ReceivedMs";

    protected const string RankOrder = "score DESC, received_ms, id";

    /// <summary>Schema version that brought in the bests table; reaching it fills the table from the records.</summary>
    protected const int BestsVersion = 3;

    private readonly TimeProvider _clock;
    private volatile bool _damaged;

    protected SqlScoreStore(TimeProvider? clock) => _clock = clock ?? TimeProvider.System;

    public bool IsDamaged => _damaged;

    /// <summary>Marks the store damaged when the error says its file is.</summary>
    protected void Note(Exception ex)
    {
        if (IsDamageError(ex)) _damaged = true;
    }

    protected virtual bool IsDamageError(Exception ex) => false;

    /// <summary>Forces one device's records through its own index where the planner might not.</summary>
    protected virtual string DeviceIndexHint => "";

    /// <summary>Forces a board walk through the ranking index where the planner might not.</summary>
    protected virtual string BestsRankHint => "";

    /// <summary>Schema steps in order; step n brings the schema to version n + 1.</summary>
    protected abstract IReadOnlyList<string[]> Migrations { get; }

    protected abstract Task<DbConnection> OpenAsync(bool forWriting, CancellationToken cancellationToken);

    /// <summary>Keeps two servers starting on one database from migrating at once.</summary>
    protected virtual Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction) => Task.CompletedTask;

    protected virtual Task<DbTransaction> BeginMigrationAsync(DbConnection connection, CancellationToken cancellationToken) =>
        connection.BeginTransactionAsync(cancellationToken).AsTask();

    internal Task<DbConnection> OpenForTestsAsync(bool forWriting = true) => OpenAsync(forWriting, CancellationToken.None);

    public virtual Task CheckAsync(CancellationToken cancellationToken = default) => Task.CompletedTask;

    public Task MigrateAsync(CancellationToken cancellationToken = default) => MigrateToAsync(Migrations.Count, cancellationToken);

    /// <summary>Brings the schema up to <paramref name="target"/> only (tests of an upgrade start from an older one).</summary>
    internal async Task MigrateToAsync(int target, CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenAsync(true, cancellationToken);
        await using var transaction = await BeginMigrationAsync(connection, cancellationToken);
        await LockForMigrationAsync(connection, transaction);
        await connection.ExecuteAsync(
            "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL PRIMARY KEY, applied_ms BIGINT NOT NULL)",
            transaction: transaction);
        var current = await connection.ExecuteScalarAsync<long?>(
            "SELECT MAX(version) FROM schema_version", transaction: transaction) ?? 0;
        if (current > Migrations.Count)
            throw new InvalidOperationException(
                $"the database has schema version {current}, newer than this server's {Migrations.Count}");
        for (var version = (int)current + 1; version <= target; version++)
        {
            foreach (var statement in Migrations[version - 1])
                await connection.ExecuteAsync(statement, transaction: transaction, commandTimeout: 0);
            if (version == BestsVersion) await FillBestsAsync(connection, transaction);
            if (version == HashedIdsVersion) await HashIdsAsync(connection, transaction);
            await connection.ExecuteAsync(
                "INSERT INTO schema_version (version, applied_ms) VALUES (@Version, @At)",
                new { Version = version, At = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() }, transaction);
        }
        if (target >= HashedIdsVersion) await CheckDeviceKeyAsync(connection, transaction);
        await transaction.CommitAsync(cancellationToken);
    }

    /// <summary>Each player's best of each current window, from the records already stored.</summary>
    private async Task FillBestsAsync(DbConnection connection, DbTransaction transaction)
    {
        foreach (var window in PeriodWindow.For(_clock.GetUtcNow()))
        {
            await connection.ExecuteAsync(
                "INSERT INTO bests (game_id, period, uid, neg_score, received_ms, score_id, seq) " +
                "SELECT game_id, @Period, uid, -score, received_ms, id, 1 FROM (SELECT s.*, ROW_NUMBER() OVER " +
                $"(PARTITION BY game_id, uid ORDER BY {RankOrder}) AS rn FROM scores s WHERE received_ms >= @From) t WHERE rn = 1",
                new { Period = (int)window.Period, From = window.FromMs }, transaction, commandTimeout: 0);
        }
        if (AfterFill is { } statement) await connection.ExecuteAsync(statement, transaction: transaction, commandTimeout: 0);
    }

    /// <summary>Run once the bests are filled (fresh statistics, so the planner knows the new table's size).</summary>
    protected virtual string? AfterFill => null;

    /// <summary>
    /// The number of a transaction that changes bests. Taking it locks the counter's row until commit, so
    /// numbers become visible in their order and a reader that has seen n has seen every change up to n.
    /// </summary>
    protected static Task<long> NextSeqAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancellationToken) =>
        connection.ExecuteScalarAsync<long>(new CommandDefinition(
            "UPDATE board_seq SET value = value + 1 RETURNING value", transaction: transaction, cancellationToken: cancellationToken));

    /// <summary>
    /// Each store sends a batch its own quickest way; both find the same save first and keep the bests of
    /// every window the record falls in with one upsert that replaces a best only by a better one (or one
    /// whose record has left the window).
    /// </summary>
    public abstract Task InsertAsync(IReadOnlyList<ScoreRow> rows, IReadOnlyList<PeriodWindow> windows,
        CancellationToken cancellationToken = default);

    private string BoardRows(string condition, string order) =>
        $"SELECT {Columns} FROM bests b {BestsRankHint} JOIN scores s ON s.id = b.score_id " +
        $"WHERE b.game_id = @GameId AND b.period = @Period AND b.received_ms >= @From {condition} " +
        $"ORDER BY {order} LIMIT @Limit";

    private const string Ascending = "b.neg_score, b.received_ms, b.score_id";
    private const string Descending = "b.neg_score DESC, b.received_ms DESC, b.score_id DESC";

    public async Task<IReadOnlyList<ScoreRow>[]> TopAsync(string gameId, IReadOnlyList<PeriodWindow> windows, int limit,
        CancellationToken cancellationToken = default)
    {
        try
        {
            await using var connection = await OpenAsync(false, cancellationToken);
            var result = new IReadOnlyList<ScoreRow>[windows.Count];
            for (var i = 0; i < windows.Count; i++)
            {
                result[i] = (await connection.QueryAsync<ScoreRow>(new CommandDefinition(BoardRows("", Ascending),
                    new { GameId = gameId, Period = (int)windows[i].Period, From = windows[i].FromMs, Limit = limit },
                    cancellationToken: cancellationToken))).AsList();
            }
            return result;
        }
        catch (Exception ex)
        {
            Note(ex);
            throw;
        }
    }

    private sealed record BestKey(long NegScore, long ReceivedMs, long ScoreId);

    public async Task<BoardPlace?[]> PlaceAsync(string gameId, string uid, IReadOnlyList<PeriodWindow> windows, int around,
        CancellationToken cancellationToken = default)
    {
        try
        {
            await using var connection = await OpenAsync(false, cancellationToken);
            var result = new BoardPlace?[windows.Count];
            for (var i = 0; i < windows.Count; i++)
            {
                var period = (int)windows[i].Period;
                var from = windows[i].FromMs;
                var own = await connection.QueryFirstOrDefaultAsync<ScoreRow>(new CommandDefinition(
                    $"SELECT {Columns} FROM bests b JOIN scores s ON s.id = b.score_id " +
                    "WHERE b.game_id = @GameId AND b.period = @Period AND b.uid = @Uid AND b.received_ms >= @From",
                    new { GameId = gameId, Period = period, Uid = uid, From = from }, cancellationToken: cancellationToken));
                if (own is null) continue;
                var key = new { GameId = gameId, Period = period, From = from, N = -own.Score, R = own.ReceivedMs, I = own.Id, Limit = around };
                const string ahead = "AND (b.neg_score, b.received_ms, b.score_id) < (@N, @R, @I)";
                const string behind = "AND (b.neg_score, b.received_ms, b.score_id) > (@N, @R, @I)";
                var before = await connection.ExecuteScalarAsync<long>(new CommandDefinition(
                    $"SELECT COUNT(*) FROM bests b {BestsRankHint} WHERE b.game_id = @GameId AND b.period = @Period " +
                    $"AND b.received_ms >= @From {ahead}", key, cancellationToken: cancellationToken));
                var above = around == 0 ? [] : (await connection.QueryAsync<ScoreRow>(new CommandDefinition(
                    BoardRows(ahead, Descending), key, cancellationToken: cancellationToken))).AsList();
                var below = around == 0 ? [] : (await connection.QueryAsync<ScoreRow>(new CommandDefinition(
                    BoardRows(behind, Ascending), key, cancellationToken: cancellationToken))).AsList();
                above.Reverse();
                result[i] = new BoardPlace(own, before + 1, above, below);
            }
            return result;
        }
        catch (Exception ex)
        {
            Note(ex);
            throw;
        }
    }

    private sealed record Expired(string GameId, string Uid);

    public async Task<int> SweepAsync(IReadOnlyList<PeriodWindow> windows, CancellationToken cancellationToken = default)
    {
        if (_damaged) return 0;
        try
        {
            var seen = 0;
            await using var connection = await OpenAsync(true, cancellationToken);
            // Looked for before anything is written: most sweeps find nothing and take no lock.
            var found = new List<(PeriodWindow Window, List<Expired> Rows)>();
            foreach (var window in windows)
            {
                var rows = (await connection.QueryAsync<Expired>(new CommandDefinition(
                    "SELECT game_id AS GameId, uid AS Uid FROM bests WHERE period = @Period AND received_ms < @From LIMIT 2000",
                    new { Period = (int)window.Period, From = window.FromMs }, cancellationToken: cancellationToken))).AsList();
                if (rows.Count > 0) found.Add((window, rows));
            }
            if (found.Count == 0) return 0;
            await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
            var seq = await NextSeqAsync(connection, transaction, cancellationToken);
            foreach (var (window, expired) in found)
            {
                foreach (var (gameId, uid) in expired)
                {
                    var next = await connection.QueryFirstOrDefaultAsync<ScoreRow>(new CommandDefinition(
                        $"SELECT {Columns} FROM scores s {DeviceIndexHint} WHERE s.game_id = @GameId AND s.uid = @Uid " +
                        $"AND s.received_ms >= @From AND s.hidden = 0 ORDER BY {RankOrder} LIMIT 1",
                        new { GameId = gameId, Uid = uid, From = window.FromMs }, transaction, cancellationToken: cancellationToken));
                    var keys = new
                    {
                        GameId = gameId,
                        Period = (int)window.Period,
                        Uid = uid,
                        From = window.FromMs,
                        NegScore = -(next?.Score ?? 0),
                        ReceivedMs = next?.ReceivedMs ?? 0,
                        Id = next?.Id ?? 0,
                        Seq = seq,
                    };
                    // Only a best still out of its window is touched: a save since then has already replaced it.
                    await connection.ExecuteAsync(new CommandDefinition(next is null
                        ? "DELETE FROM bests WHERE game_id = @GameId AND period = @Period AND uid = @Uid AND received_ms < @From"
                        : "UPDATE bests SET neg_score = @NegScore, received_ms = @ReceivedMs, score_id = @Id, seq = @Seq " +
                          "WHERE game_id = @GameId AND period = @Period AND uid = @Uid AND received_ms < @From",
                        keys, transaction, cancellationToken: cancellationToken));
                }
                seen += expired.Count;
            }
            await transaction.CommitAsync(cancellationToken);
            return seen;
        }
        catch (Exception ex)
        {
            Note(ex);
            throw;
        }
    }

    private const string ChangeColumns =
        "period AS Period, uid AS Uid, neg_score AS NegScore, received_ms AS ReceivedMs, score_id AS ScoreId, seq AS Seq";

    public async Task<IReadOnlyList<BestChange>> ChangesAsync(string gameId, long afterSeq, string? uid = null, int limit = int.MaxValue,
        CancellationToken cancellationToken = default)
    {
        try
        {
            await using var connection = await OpenAsync(false, cancellationToken);
            var bounded = limit < int.MaxValue ? " LIMIT @Limit" : "";
            // In order when bounded: a plan kept for the statement then walks the changes index from the number
            // on, whatever it guessed of how many rows follow it, rather than the whole table.
            var ordered = limit < int.MaxValue ? " ORDER BY seq" : "";
            var rows = await connection.QueryAsync<BestChange>(new CommandDefinition(uid is null
                    ? $"SELECT {ChangeColumns} FROM bests {ChangesHint} WHERE game_id = @GameId AND seq > @After{ordered}{bounded}"
                    // One device's by its key alone: a condition on seq could lead the planner to walk the game's changes.
                    : $"SELECT {ChangeColumns} FROM bests WHERE game_id = @GameId AND period IN (1, 2, 3) AND uid = @Uid AND seq + 0 > @After{bounded}",
                new { GameId = gameId, After = afterSeq, Uid = uid, Limit = limit }, cancellationToken: cancellationToken));
            return rows.AsList();
        }
        catch (Exception ex)
        {
            Note(ex);
            throw;
        }
    }

    public async Task<IReadOnlyList<ScoreRow>> RowsByIdAsync(IReadOnlyCollection<long> ids, CancellationToken cancellationToken = default)
    {
        if (ids.Count == 0) return [];
        try
        {
            await using var connection = await OpenAsync(false, cancellationToken);
            var rows = await connection.QueryAsync<ScoreRow>(new CommandDefinition(
                $"SELECT {Columns} FROM scores s WHERE s.id {InList}", new { Ids = IdList(ids) }, cancellationToken: cancellationToken));
            return rows.AsList();
        }
        catch (Exception ex)
        {
            Note(ex);
            throw;
        }
    }

    /// <summary>"IN @Ids" for the list expansion of the client library, "= ANY(@Ids)" where arrays are native.</summary>
    protected virtual string InList => "IN @Ids";

    protected virtual object IdList(IReadOnlyCollection<long> ids) => ids.ToArray();

    /// <summary>Forces the walk of a game's changes through its own index where the planner might not.</summary>
    protected virtual string ChangesHint => "";

    public async Task<IReadOnlyList<ScoreRow>> RowsOfDeviceAsync(string gameId, string uid,
        CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenAsync(false, cancellationToken);
        var rows = await connection.QueryAsync<ScoreRow>(new CommandDefinition(
            $"SELECT {Columns} FROM scores s WHERE game_id = @GameId AND uid = @Uid ORDER BY {RankOrder}",
            new { GameId = gameId, Uid = uid }, cancellationToken: cancellationToken));
        return rows.AsList();
    }

    /// <summary>Records with ids above <paramref name="afterId"/>, oldest first (copying a store).</summary>
    internal async Task<IReadOnlyList<ScoreRow>> RowsAfterAsync(long afterId, int limit, CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenAsync(false, cancellationToken);
        var rows = await connection.QueryAsync<ScoreRow>(new CommandDefinition(
            $"SELECT {Columns} FROM scores s WHERE s.id > @After ORDER BY s.id LIMIT @Limit",
            new { After = afterId, Limit = limit }, cancellationToken: cancellationToken));
        return rows.AsList();
    }

    public async Task<long> CountAsync(CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenAsync(false, cancellationToken);
        return await connection.ExecuteScalarAsync<long>(
            new CommandDefinition("SELECT COUNT(*) FROM scores", cancellationToken: cancellationToken));
    }

    /// <summary>The games with bests, at most <paramref name="limit"/>, each found through the index (no walk of all bests).</summary>
    internal async Task<IReadOnlyList<string>> GamesAsync(int limit, CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenAsync(false, cancellationToken);
        return (await connection.QueryAsync<string>(new CommandDefinition(
            "WITH RECURSIVE g (id, n) AS (SELECT MIN(game_id), 1 FROM bests " +
            "UNION ALL SELECT (SELECT MIN(game_id) FROM bests WHERE game_id > g.id), n + 1 FROM g WHERE g.id IS NOT NULL AND n < @Limit) " +
            "SELECT id FROM g WHERE id IS NOT NULL", new { Limit = limit }, cancellationToken: cancellationToken))).AsList();
    }

    /// <summary>What would keep a save from being stored now, beside the database answering (null: nothing known).</summary>
    public virtual Task<string?> WriteTroubleAsync(CancellationToken cancellationToken = default) => Task.FromResult<string?>(null);

    public async Task<bool> PingAsync(CancellationToken cancellationToken = default)
    {
        try
        {
            await using var connection = await OpenAsync(false, cancellationToken);
            return await connection.ExecuteScalarAsync<int>(
                new CommandDefinition("SELECT 1", cancellationToken: cancellationToken)) == 1;
        }
        catch (DbException)
        {
            return false;
        }
    }
}
