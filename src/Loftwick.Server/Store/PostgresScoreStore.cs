using System.Data.Common;
using Dapper;
using Npgsql;

namespace Loftwick.Server.Store;

/// <summary>PostgreSQL through Npgsql's pooled data source, for a deployment that outgrows one machine.</summary>
public sealed class PostgresScoreStore : SqlScoreStore, IAsyncDisposable
{
    private readonly NpgsqlDataSource _dataSource;

    public PostgresScoreStore(string connectionString)
    {
        _dataSource = NpgsqlDataSource.Create(connectionString);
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
    ];

    protected override async Task<DbConnection> OpenAsync(bool forWriting, CancellationToken cancellationToken) =>
        await _dataSource.OpenConnectionAsync(cancellationToken);

    protected override Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction) =>
        connection.ExecuteAsync("SELECT pg_advisory_xact_lock(@Key)", new { Key = 0x4C6F6674L }, transaction);

    public ValueTask DisposeAsync() => _dataSource.DisposeAsync();
}
