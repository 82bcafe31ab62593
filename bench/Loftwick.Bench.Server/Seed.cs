/*
 * Fills a new store with generated records and returns the device ids, which the bench then uses
 * as its players. SqliteAsync and PostgresAsync take the same steps: derive the ids, create the
 * tables at schema version 2, then write what Records yields. For a given count the scores repeat
 * from run to run, while the times are counted back from now. Either load must be finished before
 * a server opens the store.
 */
using Loftwick.Server.Store;
using Microsoft.Data.Sqlite;
using Npgsql;
using NpgsqlTypes;

/// <summary>
/// Bulk loads of the bench's records straight into the previous schema (one prepared insert in one
/// transaction for SQLite, COPY for PostgreSQL): players who came back again and again over the last 40
/// days, twenty records each, every one a little better than the one before, so most bests of the day, week
/// and month boards are recent records of long-standing players.
/// </summary>
internal static class Seed
{
    private const string Game = "1001";
    private const int PerDevice = 20;
    /// <summary>
    /// In milliseconds: 3,456,000,000, too large for an int, hence the long literal.
    /// </summary>
    private const long Span = 40L * 86_400_000;

    /// <summary>
    /// Yields the records lazily, so a million are not held in memory, and round by round: every
    /// device's first record, then every device's second.
    /// </summary>
    private static IEnumerable<(string Uid, long Score, int Star, int Icon, long ReceivedMs)> Records(int count, string[] devices)
    {
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var random = new Random(7);
        var basis = devices.Select(_ => 50_000 + random.Next(150_000)).ToArray();
        // Rounded up, so a last, partial round counts too: 1,000,000 records over 50,000 devices
        // make 20.
        var rounds = (count + devices.Length - 1) / devices.Length;
        for (var i = 0; i < count; i++)
        {
            var d = i % devices.Length;
            var k = i / devices.Length;
            // Puts round k at a random moment in its own slice of the span. With 20 rounds a slice
            // is two days, so round 0 is 40 to 38 days old.
            var received = now - Span + (long)((k + random.NextDouble()) * Span / rounds);
            // Climbs from half the basis towards all of it. With 20 rounds a basis of 100,000
            // gives 50,000, then 52,500, up to 97,500. The lowest basis still steps by 1,250, more
            // than the random 0 to 999, so each record beats the one before.
            var score = basis[d] * (rounds + k) / (2 * rounds) + random.Next(1000);
            yield return (devices[d], score, 1 + random.Next(5), 1 + random.Next(10), Math.Min(received, now - 1000));
        }
    }

    /// <summary>
    /// At least one device, even for a tiny count; 1,000,000 records give 50,000.
    /// </summary>
    private static string[] Devices(int count) => Enumerable.Range(0, Math.Max(1, count / PerDevice)).Select(i => $"seed-{i:000000}").ToArray();

    public static async Task<string[]> SqliteAsync(string file, int count)
    {
        var devices = Devices(count);
        // Only creates the tables; the store is disposed before the plain connection opens the
        // file.
        using (var store = new SqliteScoreStore(file, fullSync: false)) await store.MigrateToAsync(2);
        await using var connection = new SqliteConnection($"Data Source={file}");
        await connection.OpenAsync();
        await using var transaction = (SqliteTransaction)await connection.BeginTransactionAsync();
        await using var insert = connection.CreateCommand();
        insert.Transaction = transaction;
        insert.CommandText = "INSERT INTO scores (game_id, uid, name, score, star, icon, country, device_date, received_ms) " +
                             "VALUES ($g, $u, $n, $s, $t, $i, 'GB', '12/1/2026 1:00:00 PM', $r)";
        // The order of the names here fixes the indexes used in the loop.
        var p = new[] { "$g", "$u", "$n", "$s", "$t", "$i", "$r" }.Select(n => insert.Parameters.Add(new SqliteParameter(n, null))).ToArray();
        insert.Prepare();
        var k = 0;
        foreach (var (uid, score, star, icon, received) in Records(count, devices))
        {
            p[0].Value = Game; p[1].Value = uid; p[2].Value = $"Seed {k++ % 1000}"; p[3].Value = score;
            p[4].Value = star; p[5].Value = icon; p[6].Value = received;
            await insert.ExecuteNonQueryAsync();
        }
        await transaction.CommitAsync();
        // Releases the file, which the pool would otherwise keep open while the server starts on
        // it.
        SqliteConnection.ClearAllPools();
        return devices;
    }

    /// <summary>
    /// The COPY names its table without a schema, so the connection string's search path decides
    /// where the rows go.
    /// </summary>
    public static async Task<string[]> PostgresAsync(string connectionString, int count)
    {
        var devices = Devices(count);
        await using (var store = new PostgresScoreStore(connectionString)) await store.MigrateToAsync(2);
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using (var copy = await connection.BeginBinaryImportAsync(
                         "COPY scores (game_id, uid, name, score, star, icon, country, device_date, received_ms) FROM STDIN (FORMAT BINARY)"))
        {
            var k = 0;
            foreach (var (uid, score, star, icon, received) in Records(count, devices))
            {
                // Binary COPY converts nothing: the nine values must follow the column list in
                // order and in type.
                await copy.StartRowAsync();
                await copy.WriteAsync(Game, NpgsqlDbType.Text);
                await copy.WriteAsync(uid, NpgsqlDbType.Text);
                await copy.WriteAsync($"Seed {k++ % 1000}", NpgsqlDbType.Text);
                await copy.WriteAsync(score, NpgsqlDbType.Bigint);
                await copy.WriteAsync(star, NpgsqlDbType.Integer);
                await copy.WriteAsync(icon, NpgsqlDbType.Integer);
                await copy.WriteAsync("GB", NpgsqlDbType.Text);
                await copy.WriteAsync("12/1/2026 1:00:00 PM", NpgsqlDbType.Text);
                await copy.WriteAsync(received, NpgsqlDbType.Bigint);
            }
            // Without this call, disposing the importer cancels the COPY and no row is kept.
            await copy.CompleteAsync();
        }
        return devices;
    }
}
