using System.Data.Common;
using Dapper;
using Microsoft.Data.Sqlite;

namespace Loftwick.Server.Store;

/// <summary>
/// SQLite in one file, in WAL mode so rankings are read while saves are written. This process is the only
/// writer (the save queue), and a busy timeout covers another process touching the file.
/// </summary>
public sealed class SqliteScoreStore : SqlScoreStore
{
    private readonly string _connectionString;
    private readonly bool _fullSync;

    public SqliteScoreStore(string databaseFile, bool fullSync = true)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(databaseFile))!);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databaseFile,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 10,
        }.ToString();
        _fullSync = fullSync;
    }

    protected override IReadOnlyList<string[]> Migrations { get; } =
    [
        [
            "CREATE TABLE scores (id INTEGER PRIMARY KEY AUTOINCREMENT, game_id TEXT NOT NULL, uid TEXT NOT NULL, " +
            "name TEXT NOT NULL, score INTEGER NOT NULL, star INTEGER NOT NULL, icon INTEGER NOT NULL, " +
            "country TEXT NOT NULL, device_date TEXT NOT NULL, received_ms INTEGER NOT NULL)",
            "CREATE INDEX ix_scores_game_received ON scores (game_id, received_ms)",
            "CREATE INDEX ix_scores_game_uid_rank ON scores (game_id, uid, score DESC, received_ms, id)",
        ],
    ];

    protected override async Task<DbConnection> OpenAsync(bool forWriting, CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(_connectionString);
        try
        {
            await connection.OpenAsync(cancellationToken);
            // Pooled connections keep these, but setting them costs microseconds and a fresh one needs them.
            await connection.ExecuteAsync(forWriting
                ? $"PRAGMA busy_timeout = 10000; PRAGMA synchronous = {(_fullSync ? "FULL" : "NORMAL")};"
                : "PRAGMA busy_timeout = 10000;");
            return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    protected override async Task<DbTransaction> BeginMigrationAsync(DbConnection connection, CancellationToken cancellationToken)
    {
        // WAL is a property of the file: set once, before the first write transaction.
        await connection.ExecuteAsync("PRAGMA journal_mode = WAL;");
        return await connection.BeginTransactionAsync(cancellationToken);
    }
}
