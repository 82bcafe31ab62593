/*
 * Gives each store test an empty database of its own and removes it afterwards. CreateAsync picks
 * the kind and returns a StoreUnderTest holding two delegates: one opens a store on that database,
 * the other cleans up. Open can be called repeatedly to get further store objects over the same
 * data, and DisposeAsync runs the cleanup. PostgreSQL needs a connection string from the
 * environment, and PostgresAvailability decides whether its absence skips or fails the test.
 */
using Loftwick.Server.Store;
using Npgsql;

namespace Loftwick.Server.Tests;

/// <summary>A store on a fresh database: a SQLite file, or a PostgreSQL schema of its own.</summary>
public sealed class StoreUnderTest : IAsyncDisposable
{
    /// <summary>
    /// Deletes the SQLite folder or drops the PostgreSQL schema.
    /// </summary>
    private readonly Func<Task> _cleanup;

    private StoreUnderTest(Func<TimeProvider?, IScoreStore> open, Func<Task> cleanup, string? postgres, string? sqliteFile = null)
    {
        SqliteFile = sqliteFile;
        _open = open;
        _cleanup = cleanup;
        PostgresConnectionString = postgres;
    }

    private readonly Func<TimeProvider?, IScoreStore> _open;

    /// <summary>A new store object over the same database (as after a restart), on the given clock.</summary>
    public IScoreStore Open(TimeProvider? clock = null) => _open(clock);

    /// <summary>
    /// Null for SQLite. For PostgreSQL it already carries the search path, so a server given this
    /// string works in the test's schema.
    /// </summary>
    public string? PostgresConnectionString { get; }

    /// <summary>
    /// Null for PostgreSQL.
    /// </summary>
    public string? SqliteFile { get; }

    /// <summary>
    /// The kind is matched exactly, in lower case. An unknown one throws at the call itself and not
    /// through the task, as this method isn't async.
    /// </summary>
    public static Task<StoreUnderTest> CreateAsync(string kind) => kind switch
    {
        "sqlite" => Task.FromResult(Sqlite()),
        "postgres" => PostgresAsync(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    private static StoreUnderTest Sqlite()
    {
        var folder = Path.Combine(Path.GetTempPath(), "loftwick-store-tests", Guid.NewGuid().ToString("N"));
        var file = Path.Combine(folder, "scores.db");
        return new StoreUnderTest(clock => new SqliteScoreStore(file, fullSync: false, clock: clock), () =>
        {
            // Pooled connections keep the database file open, and on Windows an open file can't be
            // deleted. The catch also covers a folder that was never created, since
            // DirectoryNotFoundException is an IOException.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, true); } catch (IOException) { }
            return Task.CompletedTask;
        }, null, file);
    }

    private static async Task<StoreUnderTest> PostgresAsync()
    {
        var baseString = PostgresAvailability.ConnectionStringOrSkip();
        // "t_" and 32 hex digits make 34 characters, within PostgreSQL's limit of 63 bytes for a
        // name. Starting with a letter and staying in lower case, it needs no quotes.
        var schema = "t_" + Guid.NewGuid().ToString("N");
        await using (var admin = new NpgsqlConnection(baseString))
        {
            await admin.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE SCHEMA {schema}", admin);
            await create.ExecuteNonQueryAsync();
        }
        // With the search path set, table names without a schema resolve to this test's schema, so
        // tests can share one database.
        var scoped = new NpgsqlConnectionStringBuilder(baseString) { SearchPath = schema }.ToString();
        return new StoreUnderTest(clock => new PostgresScoreStore(scoped, clock: clock), async () =>
        {
            // Idle pooled connections to the schema are closed first. The drop then runs on the
            // base string, and needs CASCADE because a schema that still holds tables can't be
            // dropped without it.
            NpgsqlConnection.ClearAllPools();
            await using var admin = new NpgsqlConnection(baseString);
            await admin.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", admin);
            await drop.ExecuteNonQueryAsync();
        }, scoped);
    }

    public ValueTask DisposeAsync() => new(_cleanup());
}

/// <summary>PostgreSQL tests run when LOFTWICK_TEST_PG is set; in CI its absence is a failure, not a skip.</summary>
public static class PostgresAvailability
{
    /// <summary>
    /// A set variable wins, then CI=true throws, and only otherwise is the test skipped.
    /// </summary>
    public static string ConnectionStringOrSkip()
    {
        var value = Environment.GetEnvironmentVariable("LOFTWICK_TEST_PG");
        if (!string.IsNullOrWhiteSpace(value)) return value;
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            throw new InvalidOperationException("CI=true but LOFTWICK_TEST_PG is not set: .ci/postgres.sh did not start PostgreSQL");
        // Skip.If throws here, so the return below is never reached. The calling test must be a
        // SkippableFact or SkippableTheory, or the exception counts as a failure.
        Skip.If(true, "LOFTWICK_TEST_PG is not set (source .ci/postgres.sh to run the PostgreSQL store tests)");
        return "";
    }
}
