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
    private readonly string _file;
    private readonly bool _fullSync;

    private readonly int _timeoutMs;

    public SqliteScoreStore(string databaseFile, bool fullSync = true, double timeoutSeconds = 5, TimeProvider? clock = null)
        : base(clock)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(databaseFile))!);
        _file = databaseFile;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databaseFile,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = Math.Max(1, (int)Math.Ceiling(timeoutSeconds)),
        }.ToString();
        _timeoutMs = (int)(timeoutSeconds * 1000);
        _fullSync = fullSync;
    }

    // Without statistics SQLite prefers the time index and sorts a month of records for one device.
    protected override string DeviceIndexHint => "INDEXED BY ix_scores_game_uid_rank";

    // The primary key (game, board, device) would otherwise be taken for a walk in ranking order.
    protected override string BestsRankHint => "INDEXED BY ix_bests_rank";

    protected override string ChangesHint => "INDEXED BY ix_bests_changes";

    private const int Damaged = 11;
    private const int NotADatabase = 26;

    protected override bool IsDamageError(Exception ex) =>
        ex is SqliteException { SqliteErrorCode: Damaged or NotADatabase } || ex is StoreDamagedException;

    /// <summary>SQLite's quick check: finds a file damaged in its middle, which opening alone does not.</summary>
    public override async Task CheckAsync(CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenAsync(false, cancellationToken);
        var findings = (await connection.QueryAsync<string>(new CommandDefinition("PRAGMA quick_check(5)",
            commandTimeout: 0, cancellationToken: cancellationToken))).AsList();
        if (findings is ["ok"]) return;
        Note(new StoreDamagedException(""));
        throw new StoreDamagedException(
            $"the score file {Path.GetFileName(_file)} is damaged ({LogText.Clip(string.Join("; ", findings), 200)})");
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
        [
            // Rankings walk a game's records best first.
            "CREATE INDEX ix_scores_game_rank ON scores (game_id, score DESC, received_ms, id)",
        ],
        [
            // One best per player per board replaces walking the records; the time and rank indexes of
            // the records have no reader left and only slow the saves.
            "CREATE TABLE bests (game_id TEXT NOT NULL, period INTEGER NOT NULL, uid TEXT NOT NULL, " +
            "neg_score INTEGER NOT NULL, received_ms INTEGER NOT NULL, score_id INTEGER NOT NULL, seq INTEGER NOT NULL, " +
            "PRIMARY KEY (game_id, period, uid)) WITHOUT ROWID",
            "CREATE INDEX ix_bests_rank ON bests (game_id, period, neg_score, received_ms, score_id)",
            "CREATE INDEX ix_bests_expiry ON bests (period, received_ms)",
            // Every change of a best carries the number of its transaction, so each server catches up
            // with the others' saves by reading only what changed since it last looked.
            "CREATE INDEX ix_bests_changes ON bests (game_id, seq)",
            "CREATE TABLE board_seq (value INTEGER NOT NULL)",
            "INSERT INTO board_seq (value) VALUES (1)",
            "DROP INDEX ix_scores_game_rank",
            "DROP INDEX ix_scores_game_received",
        ],
    ];

    protected override async Task<DbConnection> OpenAsync(bool forWriting, CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(_connectionString);
        try
        {
            await connection.OpenAsync(cancellationToken);
            // Readers in WAL mode are not blocked by the writer; the writer may meet another process.
            if (forWriting)
                await connection.ExecuteAsync($"PRAGMA busy_timeout = {_timeoutMs}; PRAGMA synchronous = {(_fullSync ? "FULL" : "NORMAL")};");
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
