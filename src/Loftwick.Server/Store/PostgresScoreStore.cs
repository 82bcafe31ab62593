using System.Data.Common;
using Dapper;
using Npgsql;

namespace Loftwick.Server.Store;

/// <summary>PostgreSQL through Npgsql's pooled data source, for a deployment that outgrows one machine.</summary>
public sealed class PostgresScoreStore : SqlScoreStore, IAsyncDisposable
{
    private readonly NpgsqlDataSource _dataSource;

    public PostgresScoreStore(string connectionString, double timeoutSeconds = 5, TimeProvider? clock = null) : base(clock)
    {
        // A database that stops answering fails a command after the time-out instead of holding the request.
        var seconds = Math.Max(1, (int)Math.Ceiling(timeoutSeconds));
        _dataSource = NpgsqlDataSource.Create(new NpgsqlConnectionStringBuilder(connectionString)
        {
            CommandTimeout = seconds,
            Timeout = seconds,
            CancellationTimeout = 1000,
            // The few statement texts every request and save sends are parsed and planned once per connection.
            MaxAutoPrepare = 32,
            AutoPrepareMinUsages = 2,
            // Nothing here changes a session's state (no SET, no temporary tables, no LISTEN, advisory locks only
            // inside transactions), so a connection going back to the pool needs no reset round trip.
            NoResetOnClose = true,
        }.ConnectionString);
    }

    protected override IReadOnlyList<string[]> Migrations { get; } =
    [
        [
            "CREATE TABLE scores (id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY, game_id TEXT NOT NULL, " +
            "uid TEXT NOT NULL, name TEXT NOT NULL, score BIGINT NOT NULL, star INTEGER NOT NULL, " +
            "icon INTEGER NOT NULL, country TEXT NOT NULL, device_date TEXT NOT NULL, received_ms BIGINT NOT NULL)",
            "CREATE INDEX ix_scores_game_received ON scores (game_id, received_ms)",
            "CREATE INDEX ix_scores_game_uid_rank ON scores (game_id, uid, score DESC, received_ms, id)",
        ],
        [
            // Rankings walk a game's records best first.
            "CREATE INDEX ix_scores_game_rank ON scores (game_id, score DESC, received_ms, id)",
        ],
        [
            // One best per player per board replaces walking the records; the time and rank indexes of
            // the records have no reader left and only slow the saves.
            "CREATE TABLE bests (game_id TEXT NOT NULL, period INTEGER NOT NULL, uid TEXT NOT NULL, " +
            "neg_score BIGINT NOT NULL, received_ms BIGINT NOT NULL, score_id BIGINT NOT NULL, seq BIGINT NOT NULL, " +
            "PRIMARY KEY (game_id, period, uid))",
            "CREATE INDEX ix_bests_rank ON bests (game_id, period, neg_score, received_ms, score_id)",
            "CREATE INDEX ix_bests_expiry ON bests (period, received_ms)",
            // Every change of a best carries the number of its transaction, so each server catches up
            // with the others' saves by reading only what changed since it last looked.
            "CREATE INDEX ix_bests_changes ON bests (game_id, seq)",
            "CREATE TABLE board_seq (value BIGINT NOT NULL)",
            "INSERT INTO board_seq (value) VALUES (1)",
            "DROP INDEX ix_scores_game_rank",
            "DROP INDEX ix_scores_game_received",
        ],
        // the daily level's boards
        DailyMigration,
        // device ids stored as their keyed hash
        HashedIdsMigration,
        // the daily boards' changes numbered
        DailySeqMigration,
        // saves kept with their run's proof until it is replayed
        ProofsMigration("id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY"),
        // daily results kept with their proofs too
        DailyProofsMigration,
        // the operator's hidden records and players
        HiddenMigration,
    ];

    protected override string InList => "= ANY(@Ids)";

    // each server's verifiers take saves no other has locked, so more machines verify more
    protected override string SkipLocked => " FOR UPDATE SKIP LOCKED";

    /// <summary>
    /// One statement per record (find the same save, else insert it and keep the bests of every window it
    /// falls in), all records of a batch sent in one round trip: a save costs no waiting on the network.
    /// </summary>
    public override async Task InsertAsync(IReadOnlyList<ScoreRow> rows, IReadOnlyList<PeriodWindow> windows,
        CancellationToken cancellationToken = default)
    {
        if (rows.Count == 0) return;
        if (IsDamaged) throw new StoreDamagedException("the score store is damaged");
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        var seq = await NextSeqAsync(connection, transaction, cancellationToken);
        var values = string.Join(", ", windows.Select((w, i) => $"({(int)w.Period}, $f{i})"));
        var fromOf = "CASE bests.period " + string.Join(" ", windows.Select((w, i) => $"WHEN {(int)w.Period} THEN $f{i}")) + " END";
        var sql =
            "WITH same AS (SELECT id, name FROM scores WHERE game_id = $1 AND uid = $2 AND score = $3 AND device_date = $4 LIMIT 1), " +
            // The same save under another name renames the record; its bests are renumbered so every server reads it anew.
            "ren AS (UPDATE scores SET name = $5 FROM same WHERE scores.id = same.id AND same.name <> $5 RETURNING scores.id), " +
            "reb AS (UPDATE bests SET seq = $10 FROM ren WHERE bests.game_id = $1 AND bests.period IN (1, 2, 3) AND bests.uid = $2 " +
            "AND bests.score_id = ren.id), " +
            "ins AS (INSERT INTO scores (game_id, uid, name, score, star, icon, country, device_date, received_ms) " +
            "SELECT $1, $2, $5, $3, $6, $7, $8, $4, $9 WHERE NOT EXISTS (SELECT 1 FROM same) RETURNING id), " +
            "up AS (INSERT INTO bests (game_id, period, uid, neg_score, received_ms, score_id, seq) " +
            $"SELECT $1, w.p, $2, -$3, $9, ins.id, $10 FROM ins, (VALUES {values}) AS w(p, f) WHERE $9 >= w.f " +
            "ON CONFLICT (game_id, period, uid) DO UPDATE SET neg_score = excluded.neg_score, received_ms = excluded.received_ms, " +
            "score_id = excluded.score_id, seq = excluded.seq " +
            $"WHERE excluded.neg_score < bests.neg_score OR bests.received_ms < {fromOf}) " +
            "SELECT COALESCE((SELECT id FROM ins), (SELECT id FROM same))";
        var numbered = NumberWindows(sql, windows.Count);
        await using var batch = new NpgsqlBatch(connection, transaction);
        foreach (var row in rows)
        {
            var command = new NpgsqlBatchCommand(numbered);
            var parameters = command.Parameters;
            parameters.Add(new NpgsqlParameter<string> { TypedValue = row.GameId });
            parameters.Add(new NpgsqlParameter<string> { TypedValue = row.Uid });
            parameters.Add(new NpgsqlParameter<long> { TypedValue = row.Score });
            parameters.Add(new NpgsqlParameter<string> { TypedValue = row.DeviceDate });
            parameters.Add(new NpgsqlParameter<string> { TypedValue = row.Name });
            parameters.Add(new NpgsqlParameter<int> { TypedValue = row.Star });
            parameters.Add(new NpgsqlParameter<int> { TypedValue = row.Icon });
            parameters.Add(new NpgsqlParameter<string> { TypedValue = row.Country });
            parameters.Add(new NpgsqlParameter<long> { TypedValue = row.ReceivedMs });
            parameters.Add(new NpgsqlParameter<long> { TypedValue = seq });
            foreach (var window in windows) parameters.Add(new NpgsqlParameter<long> { TypedValue = window.FromMs });
            batch.BatchCommands.Add(command);
        }
        try
        {
            await using (var reader = await batch.ExecuteReaderAsync(cancellationToken))
            {
                foreach (var row in rows)
                {
                    if (!await reader.ReadAsync(cancellationToken)) throw new InvalidOperationException("a save returned no id");
                    row.Id = reader.GetInt64(0);
                    await reader.NextResultAsync(cancellationToken);
                }
            }
            await transaction.CommitAsync(cancellationToken);
        }
        catch (Exception ex)
        {
            Note(ex);
            throw;
        }
    }

    /// <summary>The window bounds as positional parameters after the ten fixed ones.</summary>
    private static string NumberWindows(string sql, int windows)
    {
        for (var i = windows - 1; i >= 0; i--) sql = sql.Replace($"$f{i}", $"${11 + i}");
        return sql;
    }

    protected override string? AfterFill => "ANALYZE scores; ANALYZE bests";

    protected override async Task<DbConnection> OpenAsync(bool forWriting, CancellationToken cancellationToken) =>
        await _dataSource.OpenConnectionAsync(cancellationToken);

    protected override Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction) =>
        connection.ExecuteAsync("SELECT pg_advisory_xact_lock(@Key)", new { Key = 0x4C6F6674L }, transaction);

    public ValueTask DisposeAsync() => _dataSource.DisposeAsync();
}
