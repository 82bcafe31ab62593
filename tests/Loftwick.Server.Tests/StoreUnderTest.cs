/*
 * Gives each test a database of its own and removes it afterwards. CreateAsync picks the engine
 * and packs two functions into the object: one that builds a store over the database and one that
 * cleans up. Open can be called repeatedly to get several stores on the same data, and
 * DisposeAsync runs the cleanup, so stores should be done with by then.
 */
using Loftwick.Server.Store;
using Npgsql;

namespace Loftwick.Server.Tests;

/// <summary>A store on a fresh database: a SQLite file, or a PostgreSQL schema of its own.</summary>
public sealed class StoreUnderTest : IAsyncDisposable
{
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
    public IScoreStore Open(TimeProvider? clock = null)
    {
        // Every store gets the same device key, so ids made through one are found through another.
        var store = _open(clock);
        ((SqlScoreStore)store).DeviceKey = Ids;
        return store;
    }

    /// <summary>The device key of the stores opened here.</summary>
    public static DeviceKey Ids { get; } = new(Enumerable.Repeat((byte)7, 32).ToArray());

    /// <summary>
    /// Null on SQLite. On PostgreSQL it includes the search path, so a server given this string
    /// lands in the test's own schema.
    /// </summary>
    public string? PostgresConnectionString { get; }

    /// <summary>
    /// Null on PostgreSQL.
    /// </summary>
    public string? SqliteFile { get; }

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
            // Pooled connections keep the file open, and on Windows an open file cannot be
            // deleted.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            // A folder that is missing or still in use does not fail the test.
            try { Directory.Delete(folder, true); } catch (IOException) { }
            return Task.CompletedTask;
        }, null, file);
    }

    private static async Task<StoreUnderTest> PostgresAsync()
    {
        var baseString = PostgresAvailability.ConnectionStringOrSkip();
        // Starts with a letter and goes on with hex digits, so it is valid SQL without quotes.
        var schema = "t_" + Guid.NewGuid().ToString("N");
        await using (var admin = new NpgsqlConnection(baseString))
        {
            await admin.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE SCHEMA {schema}", admin);
            await create.ExecuteNonQueryAsync();
        }
        // Table names without a schema now resolve to this one.
        var scoped = new NpgsqlConnectionStringBuilder(baseString) { SearchPath = schema }.ToString();
        return new StoreUnderTest(clock => new PostgresScoreStore(scoped, clock: clock), async () =>
        {
            // Idle connections to the schema are closed before it is dropped with everything in
            // it.
            NpgsqlConnection.ClearAllPools();
            await using var admin = new NpgsqlConnection(baseString);
            await admin.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", admin);
            await drop.ExecuteNonQueryAsync();
        }, scoped);
    }

    public ValueTask DisposeAsync() => new(_cleanup());
}
