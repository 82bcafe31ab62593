using System.Data.Common;
using Dapper;
using Microsoft.Data.Sqlite;

namespace Loftwick.Server.Store;

/// <summary>
/// SQLite in one file, in WAL mode so rankings are read while saves are written. This process is the only
/// writer (the save queue), and a busy timeout covers another process touching the file.
/// </summary>
public sealed class SqliteScoreStore : SqlScoreStore, IDisposable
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

    // Without statistics SQLite prefers the time index and sorts a month of records for one device.
    protected override string DeviceIndexHint => "INDEXED BY ix_scores_game_uid_rank";

    protected override IReadOnlyList<string[]> Migrations { get; } =
    [
        [
            "CREATE TABLE scores (id INTEGER PRIMARY KEY AUTOINCREMENT, game_id TEXT NOT NULL, uid TEXT NOT NULL, " +
            "name TEXT NOT NULL, score INTEGER NOT NULL, star INTEGER NOT NULL, icon INTEGER NOT NULL, " +
            "country TEXT NOT NULL, device_date TEXT NOT NULL, received_ms INTEGER NOT NULL)",
            "CREATE INDEX ix_scores_game_received ON scores (game_id, received_ms)",
            "CREATE INDEX ix_scores_game_uid_rank ON scores (game_id, uid, score DESC, received_ms, id)",
        ],
        [
            // Rankings walk a game's records best first.
            "CREATE INDEX ix_scores_game_rank ON scores (game_id, score DESC, received_ms, id)",
        ],
    ];

    /// <summary>
    /// Walks the game's records best first and keeps each device's first one: the top places come after a
    /// short walk, where a window function would sort the whole span first (SQLite sorts slowly).
    /// </summary>
    public override async Task<IReadOnlyList<ScoreRow>> BestPerDeviceAsync(string gameId, long fromMs, long toMs, int limit,
        CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenAsync(false, cancellationToken);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var best = new List<ScoreRow>(Math.Min(limit, 1024));
        var rows = connection.QueryUnbufferedAsync<ScoreRow>(
            $"SELECT {Columns} FROM scores INDEXED BY ix_scores_game_rank WHERE game_id = @GameId " +
            $"AND received_ms >= @From AND received_ms < @To ORDER BY {RankOrder}",
            new { GameId = gameId, From = fromMs, To = toMs });
        await foreach (var row in rows.WithCancellation(cancellationToken))
        {
            if (!seen.Add(row.Uid)) continue;
            best.Add(row);
            if (best.Count >= limit) break;
        }
        return best;
    }

    protected override async Task<DbConnection> OpenAsync(bool forWriting, CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(_connectionString);
        try
        {
            await connection.OpenAsync(cancellationToken);
            // Readers in WAL mode are not blocked by the writer; the writer may meet another process.
            if (forWriting)
                await connection.ExecuteAsync($"PRAGMA busy_timeout = 10000; PRAGMA synchronous = {(_fullSync ? "FULL" : "NORMAL")};");
            return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    /// <summary>Closes the pooled connections, so the file is left checkpointed and free for others.</summary>
    public void Dispose()
    {
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }

    protected override async Task<DbTransaction> BeginMigrationAsync(DbConnection connection, CancellationToken cancellationToken)
    {
        // WAL is a property of the file: set once, before the first write transaction.
        await connection.ExecuteAsync("PRAGMA journal_mode = WAL;");
        return await connection.BeginTransactionAsync(cancellationToken);
    }
}
