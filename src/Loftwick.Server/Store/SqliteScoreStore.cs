using System.Data.Common;
using Dapper;
using Loftwick.Server.Logging;
using Microsoft.Data.Sqlite;

namespace Loftwick.Server.Store;

/// <summary>
/// SQLite in one file, in WAL mode so rankings are read while saves are written. This process is the only
/// writer (the save queue), and a busy timeout covers another process touching the file.
/// </summary>
public sealed class SqliteScoreStore : SqlScoreStore, IDisposable
{
    private readonly string _connectionString;
    private readonly string _writerConnectionString;
    private readonly string _file;
    private readonly bool _fullSync;

    private readonly int _timeoutMs;

    public SqliteScoreStore(string databaseFile, bool fullSync = true, double timeoutSeconds = 5, TimeProvider? clock = null)
        : base(clock)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(databaseFile))!);
        CreateOwnerOnly(databaseFile);
        _file = databaseFile;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databaseFile,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = Math.Max(1, (int)Math.Ceiling(timeoutSeconds)),
        }.ToString();
        // The writer's own pool: its larger page cache and sync settings stay with it, never handed to a reader.
        _writerConnectionString = new SqliteConnectionStringBuilder(_connectionString) { ForeignKeys = false }.ToString();
        _timeoutMs = (int)(timeoutSeconds * 1000);
        _fullSync = fullSync;
    }

    /// <summary>
    /// A new file is made readable by the server's user only before SQLite opens it (an empty file is an empty
    /// database); SQLite gives its log files the same mode. An existing file keeps the mode its operator chose.
    /// </summary>
    private static void CreateOwnerOnly(string file)
    {
        if (OperatingSystem.IsWindows() || File.Exists(file)) return;
        try
        {
            using var _ = new FileStream(file, new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite,
            });
        }
        catch (IOException) when (File.Exists(file))
        {
            // made by a second server starting at the same moment
        }
    }

    // Without statistics SQLite prefers the time index and sorts a month of records for one device.
    protected override string DeviceIndexHint => "INDEXED BY ix_scores_game_uid_rank";

    // The primary key (game, board, device) would otherwise be taken for a walk in ranking order.
    protected override string BestsRankHint => "INDEXED BY ix_bests_rank";

    protected override string ChangesHint => "INDEXED BY ix_bests_changes";

    // One statement text whatever the number of ids, so SQLite parses it once per connection.
    protected override string InList => "IN (SELECT value FROM json_each(@Ids))";

    protected override object IdList(IReadOnlyCollection<long> ids) => "[" + string.Join(",", ids) + "]";

    /// <summary>
    /// The batch through three statements prepared once (find the same save; insert; keep the bests of every
    /// window the record falls in, all in one upsert), where building each anew would cost more than running it.
    /// </summary>
    public override async Task InsertAsync(IReadOnlyList<ScoreRow> rows, IReadOnlyList<PeriodWindow> windows,
        CancellationToken cancellationToken = default)
    {
        if (rows.Count == 0) return;
        if (IsDamaged) throw new StoreDamagedException("the score store is damaged");
        try
        {
            await using var connection = (SqliteConnection)await OpenAsync(true, cancellationToken);
            await using var transaction = (SqliteTransaction)await connection.BeginTransactionAsync(cancellationToken);
            var seq = await NextSeqAsync(connection, transaction, cancellationToken);

            await using var find = Command(connection, transaction,
                "SELECT id, name FROM scores WHERE game_id = $g AND uid = $u AND score = $s AND device_date = $d LIMIT 1", "$g", "$u", "$s", "$d");
            // The same save under another name renames the record; its bests are renumbered so every server reads it anew.
            await using var rename = Command(connection, transaction,
                "UPDATE scores SET name = $n WHERE id = $id; " +
                "UPDATE bests SET seq = $seq WHERE game_id = $g AND period IN (1, 2, 3) AND uid = $u AND score_id = $id",
                "$n", "$id", "$seq", "$g", "$u");
            await using var insert = Command(connection, transaction,
                "INSERT INTO scores (game_id, uid, name, score, star, icon, country, device_date, received_ms) " +
                "VALUES ($g, $u, $n, $s, $t, $i, $c, $d, $r) RETURNING id", "$g", "$u", "$n", "$s", "$t", "$i", "$c", "$d", "$r");
            var values = string.Join(", ", windows.Select(w => $"($g, {(int)w.Period}, $u, $ns, $r, $id, $seq)"));
            var fromOf = "CASE bests.period " + string.Join(" ", windows.Select(w => $"WHEN {(int)w.Period} THEN {w.FromMs}")) + " END";
            await using var upsert = windows.Count == 0 ? null : Command(connection, transaction,
                UpsertText(values, fromOf), "$g", "$u", "$ns", "$r", "$id", "$seq");
            foreach (var row in rows)
            {
                find.Parameters["$g"].Value = row.GameId;
                find.Parameters["$u"].Value = row.Uid;
                find.Parameters["$s"].Value = row.Score;
                find.Parameters["$d"].Value = row.DeviceDate;
                long? same = null;
                string? sameName = null;
                await using (var found = await find.ExecuteReaderAsync(cancellationToken))
                {
                    if (await found.ReadAsync(cancellationToken)) (same, sameName) = (found.GetInt64(0), found.GetString(1));
                }
                if (same is { } id)
                {
                    row.Id = id;
                    if (sameName != row.Name)
                    {
                        foreach (var (name, value) in new (string, object)[] { ("$n", row.Name), ("$id", id), ("$seq", seq), ("$g", row.GameId), ("$u", row.Uid) })
                            rename.Parameters[name].Value = value;
                        await rename.ExecuteNonQueryAsync(cancellationToken);
                    }
                    continue;
                }
                foreach (var (name, value) in new (string, object)[]
                         {
                             ("$g", row.GameId), ("$u", row.Uid), ("$n", row.Name), ("$s", row.Score), ("$t", row.Star),
                             ("$i", row.Icon), ("$c", row.Country), ("$d", row.DeviceDate), ("$r", row.ReceivedMs),
                         })
                    insert.Parameters[name].Value = value;
                row.Id = (long)(await insert.ExecuteScalarAsync(cancellationToken))!;
                // A copied old record may fall in none of the windows; each window's own test is in the upsert's rows.
                if (upsert is null || windows.All(w => row.ReceivedMs < w.FromMs)) continue;
                var text = UpsertFor(windows, row.ReceivedMs, values, fromOf);
                if (upsert.CommandText != text) upsert.CommandText = text;
                upsert.Parameters["$g"].Value = row.GameId;
                upsert.Parameters["$u"].Value = row.Uid;
                upsert.Parameters["$ns"].Value = -row.Score;
                upsert.Parameters["$r"].Value = row.ReceivedMs;
                upsert.Parameters["$id"].Value = row.Id;
                upsert.Parameters["$seq"].Value = seq;
                await upsert.ExecuteNonQueryAsync(cancellationToken);
            }
            await transaction.CommitAsync(cancellationToken);
            Written();
        }
        catch (Exception ex)
        {
            Note(ex);
            throw;
        }
    }

    /// <summary>The upsert's rows for the windows the record falls in (all of them for a fresh save).</summary>
    private static string UpsertFor(IReadOnlyList<PeriodWindow> windows, long receivedMs, string allValues, string fromOf)
    {
        if (windows.All(w => receivedMs >= w.FromMs)) return UpsertText(allValues, fromOf);
        var values = string.Join(", ", windows.Where(w => receivedMs >= w.FromMs).Select(w => $"($g, {(int)w.Period}, $u, $ns, $r, $id, $seq)"));
        return UpsertText(values, fromOf);
    }

    private static string UpsertText(string values, string fromOf) =>
        "INSERT INTO bests (game_id, period, uid, neg_score, received_ms, score_id, seq) " +
        $"VALUES {values} ON CONFLICT (game_id, period, uid) DO UPDATE SET neg_score = excluded.neg_score, " +
        "received_ms = excluded.received_ms, score_id = excluded.score_id, seq = excluded.seq " +
        $"WHERE excluded.neg_score < bests.neg_score OR bests.received_ms < {fromOf}";

    /// <summary>One prepared insert a pair: in SQLite a statement costs no round trip.</summary>
    protected override async Task InsertIdMapAsync(DbConnection connection, DbTransaction transaction,
        IReadOnlyList<(string Old, string New)> pairs)
    {
        await using var insert = Command((SqliteConnection)connection, (SqliteTransaction)transaction,
            "INSERT INTO uid_map (old_uid, new_uid) VALUES ($o, $n)", "$o", "$n");
        foreach (var (old, stored) in pairs)
        {
            insert.Parameters["$o"].Value = old;
            insert.Parameters["$n"].Value = stored;
            await insert.ExecuteNonQueryAsync();
        }
    }

    private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction transaction, string sql, params string[] names)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var name in names) command.Parameters.Add(new SqliteParameter(name, null));
        return command;
    }

    /// <summary>Free space below which a commit may fail for want of room (the log grows before it is copied back).</summary>
    private const long LowSpaceBytes = 16L << 20;

    /// <summary>
    /// Takes the write lock for a moment, as a save would, and looks at the free space: another process holding
    /// the lock, or a full disk, stops every save while reads still answer.
    /// </summary>
    public override async Task<string?> WriteTroubleAsync(CancellationToken cancellationToken = default)
    {
        try
        {
            var free = new DriveInfo(Path.GetDirectoryName(Path.GetFullPath(_file))!).AvailableFreeSpace;
            if (free < LowSpaceBytes) return $"saves failing: disk full ({free >> 20} MB free)";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // No figure for this file system: the write below still tells.
        }
        try
        {
            await using var connection = (SqliteConnection)await OpenAsync(true, cancellationToken);
            await connection.ExecuteAsync("PRAGMA busy_timeout = 300");
            await using var transaction = connection.BeginTransaction(deferred: false);
            await transaction.RollbackAsync(cancellationToken);
            return null;
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode is Busy or Locked)
        {
            return "saves blocked: another process holds the database's write lock";
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode is Full)
        {
            return "saves failing: disk full";
        }
    }

    private const int Busy = 5;
    private const int Locked = 6;
    private const int Full = 13;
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
        // the daily level's boards
        DailyMigration,
        // device ids stored as their keyed hash
        HashedIdsMigration,
        // the daily boards' changes numbered
        DailySeqMigration,
        // saves kept with their run's proof until it is replayed
        ProofsMigration("id INTEGER PRIMARY KEY AUTOINCREMENT"),
        // daily results kept with their proofs too
        DailyProofsMigration,
        // the operator's hidden records and players
        HiddenMigration,
    ];

    protected override async Task<DbConnection> OpenAsync(bool forWriting, CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(forWriting ? _writerConnectionString : _connectionString);
        try
        {
            await connection.OpenAsync(cancellationToken);
            // Readers in WAL mode are not blocked by the writer; the writer may meet another process.
            if (forWriting)
                await connection.ExecuteAsync($"PRAGMA busy_timeout = {_timeoutMs}; PRAGMA synchronous = {(_fullSync ? "FULL" : "NORMAL")}; " +
                                              $"PRAGMA wal_autocheckpoint = {WriterCheckpointPages}; PRAGMA cache_size = -{WriterCacheKb};");
            return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// The log is copied back into the file by a checkpoint of its own, beside the writer, instead of inside
    /// every thousandth commit; the writer still checkpoints itself should the log grow past this (in pages).
    /// A checkpoint moves committed pages only: what a commit made durable stays so either way.
    /// </summary>
    private const int WriterCheckpointPages = 20_000;

    /// <summary>The writer's page cache (KiB): the indexes a save touches stay in memory.</summary>
    private const int WriterCacheKb = 65_536;

    private const int CheckpointEveryMs = 100;

    private readonly object _checkpointGate = new();
    private Timer? _checkpointTimer;
    private volatile bool _written;
    private bool _disposed;

    /// <summary>Notes a commit; the next checkpoint round copies it back into the file.</summary>
    protected override void Committed() => Written();

    private void Written()
    {
        _written = true;
        if (_checkpointTimer is not null) return;
        lock (_checkpointGate)
        {
            if (_disposed || _checkpointTimer is not null) return;
            _checkpointTimer = new Timer(_ => Checkpoint(), null, CheckpointEveryMs, CheckpointEveryMs);
        }
    }

    private void Checkpoint()
    {
        if (!_written || !Monitor.TryEnter(_checkpointGate)) return;
        try
        {
            if (_disposed) return;
            _written = false;
            using var connection = new SqliteConnection(_connectionString);
            connection.Open();
            // Passive: it never waits for the writer or holds it up, and copies what readers no longer need.
            connection.Execute("PRAGMA wal_checkpoint(PASSIVE)");
        }
        catch (Exception ex)
        {
            // The writer's own checkpoint still bounds the log.
            Note(ex);
            _written = true;
        }
        finally
        {
            Monitor.Exit(_checkpointGate);
        }
    }

    /// <summary>Closes the pooled connections, so the file is left checkpointed and free for others.</summary>
    public void Dispose()
    {
        lock (_checkpointGate)
        {
            _disposed = true;
            _checkpointTimer?.Dispose();
        }
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
        using var writer = new SqliteConnection(_writerConnectionString);
        SqliteConnection.ClearPool(writer);
    }

    protected override async Task<DbTransaction> BeginMigrationAsync(DbConnection connection, CancellationToken cancellationToken)
    {
        // WAL is a property of the file: set once, before the first write transaction.
        await connection.ExecuteAsync("PRAGMA journal_mode = WAL;");
        return await connection.BeginTransactionAsync(cancellationToken);
    }
}
