using Dapper;

namespace Loftwick.Server.Store;

/// <summary>
/// The daily boards in table daily: one row per game, day and player, the best so far. Its score is stored
/// negated, so one ascending row value (taps, -score, receipt, device) is the ranking order and a rank is a count.
/// </summary>
public abstract partial class SqlScoreStore : IDailyStore
{
    /// <summary>Schema step of the daily boards, the same for both databases.</summary>
    protected static readonly string[] DailyMigration =
    [
        "CREATE TABLE daily (game_id TEXT NOT NULL, day TEXT NOT NULL, uid TEXT NOT NULL, name TEXT NOT NULL, " +
        "icon INTEGER NOT NULL, taps INTEGER NOT NULL, neg_score BIGINT NOT NULL, received_ms BIGINT NOT NULL, " +
        "PRIMARY KEY (game_id, day, uid))",
        "CREATE INDEX ix_daily_rank ON daily (game_id, day, taps, neg_score, received_ms, uid)",
    ];

    /// <summary>
    /// The aliases match DailyRow's property names, which is how Dapper fills them; negating
    /// neg_score again gives back the real score.
    /// </summary>
    private const string DailyColumns =
        "game_id AS GameId, day AS Day, uid AS Uid, name AS Name, icon AS Icon, taps AS Taps, -neg_score AS Score, received_ms AS ReceivedMs";

    /// <summary>
    /// Follows ix_daily_rank after its game and day columns, so the index can supply the order. The
    /// uid comes last to make ties impossible.
    /// </summary>
    private const string DailyOrder = "taps, neg_score, received_ms, uid";

    /// <summary>
    /// Schema step that numbers every change of a daily best with its transaction, as the bests are, so each
    /// server keeps the day's board in memory and catches up by reading only what changed.
    /// </summary>
    protected static readonly string[] DailySeqMigration =
    [
        "ALTER TABLE daily ADD COLUMN seq BIGINT NOT NULL DEFAULT 1",
        "CREATE INDEX ix_daily_changes ON daily (game_id, day, seq)",
    ];

    private const string DailyUpsert =
        "INSERT INTO daily (game_id, day, uid, name, icon, taps, neg_score, received_ms, seq) VALUES {0} " +
        "ON CONFLICT (game_id, day, uid) DO UPDATE SET name = excluded.name, icon = excluded.icon, " +
        "taps = excluded.taps, neg_score = excluded.neg_score, received_ms = excluded.received_ms, seq = excluded.seq " +
        "WHERE excluded.taps < daily.taps OR (excluded.taps = daily.taps AND excluded.neg_score < daily.neg_score)";

    /// <summary>
    /// One result on its own, without a change number (copying a store, setting up an older schema in tests):
    /// a server already holding the day's board does not see it. Requests go through <see cref="SaveDailyManyAsync"/>.
    /// </summary>
    public async Task<bool> SaveDailyAsync(DailyRow row, CancellationToken cancellationToken = default)
    {
        if (IsDamaged) throw new StoreDamagedException("the score store is damaged");
        try
        {
            await using var connection = await OpenAsync(true, cancellationToken);
            // The WHERE compares with the stored row: against 12 taps and score 500, a result of
            // 12 taps and 700 wins because -700 < -500, while 13 taps loses whatever its score. A
            // tie on both leaves the row alone, name and icon included.
            var changed = await connection.ExecuteAsync(new CommandDefinition(
                "INSERT INTO daily (game_id, day, uid, name, icon, taps, neg_score, received_ms) " +
                "VALUES (@GameId, @Day, @Uid, @Name, @Icon, @Taps, @NegScore, @ReceivedMs) " +
                "ON CONFLICT (game_id, day, uid) DO UPDATE SET name = excluded.name, icon = excluded.icon, " +
                "taps = excluded.taps, neg_score = excluded.neg_score, received_ms = excluded.received_ms " +
                "WHERE excluded.taps < daily.taps OR (excluded.taps = daily.taps AND excluded.neg_score < daily.neg_score)",
                new { row.GameId, row.Day, row.Uid, row.Name, row.Icon, row.Taps, NegScore = -row.Score, row.ReceivedMs },
                cancellationToken: cancellationToken));
            // A conflict whose WHERE is false affects no row, so false means the stored best
            // stayed.
            return changed > 0;
        }
        catch (Exception ex)
        {
            Note(ex);
            throw;
        }
    }

    /// <summary>True when <paramref name="a"/> beats <paramref name="b"/> on the day's board (an equal one keeps the earlier).</summary>
    private static bool Beats(DailyRow a, DailyRow b) => a.Taps < b.Taps || (a.Taps == b.Taps && a.Score > b.Score);

    public async Task<int> SaveDailyManyAsync(IReadOnlyList<DailyRow> rows, CancellationToken cancellationToken = default)
    {
        if (rows.Count == 0) return 0;
        if (IsDamaged) throw new StoreDamagedException("the score store is damaged");
        // One statement may touch a row once: of one player's results in the batch only the best is sent.
        var best = new Dictionary<(string, string, string), DailyRow>();
        foreach (var row in rows)
            if (!best.TryGetValue((row.GameId, row.Day, row.Uid), out var held) || Beats(row, held))
                best[(row.GameId, row.Day, row.Uid)] = row;
        try
        {
            await using var connection = await OpenAsync(true, cancellationToken);
            await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
            var seq = await NextSeqAsync(connection, transaction, cancellationToken);
            var parameters = new DynamicParameters();
            parameters.Add("Seq", seq);
            var values = new System.Text.StringBuilder();
            var i = 0;
            foreach (var row in best.Values)
            {
                if (i > 0) values.Append(", ");
                values.Append($"(@g{i}, @d{i}, @u{i}, @n{i}, @i{i}, @t{i}, @s{i}, @r{i}, @Seq)");
                parameters.Add($"g{i}", row.GameId);
                parameters.Add($"d{i}", row.Day);
                parameters.Add($"u{i}", row.Uid);
                parameters.Add($"n{i}", row.Name);
                parameters.Add($"i{i}", row.Icon);
                parameters.Add($"t{i}", row.Taps);
                parameters.Add($"s{i}", -row.Score);
                parameters.Add($"r{i}", row.ReceivedMs);
                i++;
            }
            var changed = await connection.ExecuteAsync(new CommandDefinition(string.Format(DailyUpsert, values), parameters, transaction,
                cancellationToken: cancellationToken));
            await transaction.CommitAsync(cancellationToken);
            Committed();
            return changed;
        }
        catch (Exception ex)
        {
            Note(ex);
            throw;
        }
    }

    /// <summary>Told of every commit (SQLite copies the log back into the file beside the writer).</summary>
    protected virtual void Committed()
    {
    }

    public async Task<IReadOnlyList<DailyRow>> DailyChangesAsync(string gameId, string day, long afterSeq, string? uid = null,
        int limit = int.MaxValue, CancellationToken cancellationToken = default)
    {
        try
        {
            await using var connection = await OpenAsync(false, cancellationToken);
            // One device's by its key alone: a condition on seq could lead the planner to walk the day's changes.
            var condition = uid is null ? "seq > @After" : "uid = @Uid AND seq + 0 > @After";
            var bounded = limit < int.MaxValue ? (uid is null ? " ORDER BY seq" : "") + " LIMIT @Limit" : "";
            return (await connection.QueryAsync<DailyRow>(new CommandDefinition(
                $"SELECT {DailyColumns}, seq AS Seq FROM daily WHERE game_id = @GameId AND day = @Day AND {condition}{bounded}",
                new { GameId = gameId, Day = day, After = afterSeq, Uid = uid, Limit = limit }, cancellationToken: cancellationToken))).AsList();
        }
        catch (Exception ex)
        {
            Note(ex);
            throw;
        }
    }

    public async Task<IReadOnlyList<DailyRow>> DailyTopAsync(string gameId, string day, int limit, CancellationToken cancellationToken = default)
    {
        try
        {
            await using var connection = await OpenAsync(false, cancellationToken);
            return (await connection.QueryAsync<DailyRow>(new CommandDefinition(
                $"SELECT {DailyColumns} FROM daily WHERE game_id = @GameId AND day = @Day ORDER BY {DailyOrder} LIMIT @Limit",
                new { GameId = gameId, Day = day, Limit = limit }, cancellationToken: cancellationToken))).AsList();
        }
        catch (Exception ex)
        {
            Note(ex);
            throw;
        }
    }

    public async Task<(DailyRow Row, long Rank)?> DailyPlaceAsync(string gameId, string day, string uid, CancellationToken cancellationToken = default)
    {
        try
        {
            await using var connection = await OpenAsync(false, cancellationToken);
            var row = await connection.QuerySingleOrDefaultAsync<DailyRow>(new CommandDefinition(
                $"SELECT {DailyColumns} FROM daily WHERE game_id = @GameId AND day = @Day AND uid = @Uid",
                new { GameId = gameId, Day = day, Uid = uid }, cancellationToken: cancellationToken));
            if (row == null) return null;
            // Counts the rows strictly before the player's own, which therefore never counts
            // itself. With (10, -500) and (10, -400) stored, a player at (11, -900) has two ahead
            // and gets rank 3.
            var ahead = await connection.ExecuteScalarAsync<long>(new CommandDefinition(
                "SELECT COUNT(*) FROM daily WHERE game_id = @GameId AND day = @Day " +
                "AND (taps, neg_score, received_ms, uid) < (@Taps, @NegScore, @ReceivedMs, @Uid)",
                new { GameId = gameId, Day = day, row.Taps, NegScore = -row.Score, row.ReceivedMs, Uid = uid },
                cancellationToken: cancellationToken));
            return (row, ahead + 1);
        }
        catch (Exception ex)
        {
            Note(ex);
            throw;
        }
    }

    /// <summary>
    /// A page of every game's daily bests in a stable order (the copy to another store), or none when this
    /// database predates the daily boards.
    /// </summary>
    internal async Task<IReadOnlyList<DailyRow>> DailyPageAsync(int offset, int limit, CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenAsync(false, cancellationToken);
        var version = await connection.ExecuteScalarAsync<long?>("SELECT MAX(version) FROM schema_version") ?? 0;
        // CopyStore checks its source but does not migrate it, so the daily table may not exist;
        // the empty page also ends its loop.
        if (version < DailyVersion) return Array.Empty<DailyRow>();
        // The order is the primary key, hence unique, so successive offsets neither repeat nor
        // skip rows while the table is unchanged.
        return (await connection.QueryAsync<DailyRow>(new CommandDefinition(
            $"SELECT {DailyColumns} FROM daily ORDER BY game_id, day, uid LIMIT @Limit OFFSET @Offset",
            new { Limit = limit, Offset = offset }, cancellationToken: cancellationToken))).AsList();
    }

    /// <summary>The schema version that brought in the daily boards.</summary>
    protected const int DailyVersion = 4;
}
