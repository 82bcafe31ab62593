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
    ];

    protected override string InList => "= ANY(@Ids)";

    protected override string? AfterFill => "ANALYZE scores; ANALYZE bests";

    protected override async Task<DbConnection> OpenAsync(bool forWriting, CancellationToken cancellationToken) =>
        await _dataSource.OpenConnectionAsync(cancellationToken);

    protected override Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction) =>
        connection.ExecuteAsync("SELECT pg_advisory_xact_lock(@Key)", new { Key = 0x4C6F6674L }, transaction);

    public ValueTask DisposeAsync() => _dataSource.DisposeAsync();
}
