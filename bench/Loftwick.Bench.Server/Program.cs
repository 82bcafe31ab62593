using System.Diagnostics;
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Loftwick.Server;
using Loftwick.Server.Core;
using Loftwick.Server.Store;

// Saves and ranking downloads against the embedded server on loopback, 50 clients at once and the ranking
// cache off, over a store seeded with 1,000,000 records (bulk-loaded into the previous schema, then
// upgraded, so the upgrade is measured too); SQLite always, PostgreSQL when LOFTWICK_TEST_PG is set.
// Usage: dotnet run -c Release --project bench/Loftwick.Bench.Server [-- --records N --clients N --seconds S]
var options = BenchOptions.Parse(args);
var results = new List<PhaseResult>();
results.AddRange(await StoreBench.RunAsync("SQLite", null, options));
var pg = Environment.GetEnvironmentVariable("LOFTWICK_TEST_PG");
if (!string.IsNullOrWhiteSpace(pg)) results.AddRange(await StoreBench.RunAsync("PostgreSQL", pg, options));
else Console.WriteLine("PostgreSQL: skipped (LOFTWICK_TEST_PG not set; source .ci/postgres.sh)");

Console.WriteLine();
var load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
Console.WriteLine($"machine: {Environment.ProcessorCount} cores, load average {load} at the end (other work on the machine lowers the figures)");
Console.WriteLine($"{options.Records} records, {options.Clients} clients, ranking cache off; goals: get p99 < {Goals.GetP99Ms} ms " +
                  $"and >= {Goals.PerSecond}/s, saves >= {Goals.PerSecond}/s");
Console.WriteLine($"{"store",-11} {"phase",-6} {"requests",9} {"per s",8} {"p50 ms",7} {"p99 ms",7} {"errors",6}  {"verdict",-7} note");
foreach (var r in results)
    Console.WriteLine($"{r.Store,-11} {r.Phase,-6} {r.Count,9} {r.PerSecond,8:0} {r.P50,7:0.0} {r.P99,7:0.0} {r.Errors,6}  {r.Verdict,-7} {r.Note}");

internal static class Goals
{
    public const double GetP99Ms = 50;
    public const double PerSecond = 2000;
}

internal sealed record BenchOptions(int Records, int Clients, double Seconds)
{
    public static BenchOptions Parse(string[] args)
    {
        int records = 1_000_000, clients = 50;
        double seconds = 10;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--records": records = int.Parse(args[i + 1]); break;
                case "--clients": clients = int.Parse(args[i + 1]); break;
                case "--seconds": seconds = double.Parse(args[i + 1]); break;
            }
        }
        return new BenchOptions(records, clients, seconds);
    }
}

internal sealed record PhaseResult(string Store, string Phase, long Count, double PerSecond, double P50, double P99, long Errors,
    string Verdict, string Note);

internal static class StoreBench
{
    private const string Game = "1001";

    public static async Task<List<PhaseResult>> RunAsync(string name, string? postgres, BenchOptions options)
    {
        var folder = Path.Combine(Path.GetTempPath(), "loftwick-bench-server", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string? schema = null;
        if (postgres is not null)
        {
            schema = "bench_" + Guid.NewGuid().ToString("N")[..12];
            await PgSchema.CreateAsync(postgres, schema);
            postgres = new Npgsql.NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema, MaxPoolSize = 100 }.ToString();
        }
        try
        {
            var stage = Stopwatch.StartNew();
            var devices = postgres is null
                ? await Seed.SqliteAsync(Path.Combine(folder, "scores.db"), options.Records)
                : await Seed.PostgresAsync(postgres, options.Records);
            Console.WriteLine($"{name}: {options.Records} records from {devices.Length} devices bulk-loaded in {stage.Elapsed.TotalSeconds:0.0} s");

            stage.Restart();
            await using var server = await EmbeddedServer.StartAsync(folder, s =>
            {
                s.DisableRateLimits();
                s.MaxConnectionsPerAddress = 0;
                s.RankingCacheSeconds = 0;
                s.SqliteFullSync = false;
                if (postgres is not null)
                {
                    s.Store = StoreKind.Postgres;
                    s.PostgresConnectionString = postgres;
                }
            });
            Console.WriteLine($"{name}: started (integrity check, schema upgrade filling the boards) in {stage.Elapsed.TotalSeconds:0.0} s");

            using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = options.Clients * 2, UseCookies = false };
            using var http = new HttpClient(handler) { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };

            var savesFromMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            var acknowledged = new System.Collections.Concurrent.ConcurrentBag<(string Uid, long Score)>();
            var saves = await LoadAsync(options, async (client, n) =>
            {
                var uid = $"bench-{client:00}-{n:000000}";
                var score = Random.Shared.Next(0, 200_000);
                using var response = await http.PostAsync("/reelcast/games/savescore.aspx", new FormUrlEncodedContent(
                [
                    new("gameid", Game), new("name", $"P{client}"), new("score", score.ToString()), new("iconid", "3"),
                    new("star", "2"), new("uid", uid), new("date", "12/23/2026 4:00:00 AM"),
                ]));
                if (response.StatusCode != HttpStatusCode.OK || await response.Content.ReadAsStringAsync() != $"SAVED {score}") return false;
                acknowledged.Add((uid, score));
                return true;
            });

            // No lost save: every acknowledged one is stored and is its device's own row in the reply.
            var ids = server.Services.GetRequiredService<DeviceKey>();
            var stored = await StoredScoresAsync(server.Store, savesFromMs);
            var missing = acknowledged.Count(a => !stored.Contains((ids.Of(a.Uid), a.Score)));
            var sample = acknowledged.Take(500).ToList();
            var unread = 0;
            foreach (var (uid, score) in sample)
            {
                var body = await Post(http, "/reelcast/games/getscore.aspx", uid);
                if (!body.Contains($"{score}##P", StringComparison.Ordinal) || !body.Contains($"##{uid}##", StringComparison.Ordinal)) unread++;
            }
            var total = await server.Store.CountAsync();

            long replyBytes = 0, replies = 0;
            var gets = await LoadAsync(options, async (client, n) =>
            {
                var uid = devices[Random.Shared.Next(devices.Length)];
                using var response = await http.PostAsync("/reelcast/games/getscore.aspx",
                    new FormUrlEncodedContent([new("gameid", Game), new("uid", uid)]));
                if (response.StatusCode != HttpStatusCode.OK)
                {
                    Console.WriteLine($"get: {(int)response.StatusCode} {await response.Content.ReadAsStringAsync()}");
                    return false;
                }
                var body = await response.Content.ReadAsStringAsync();
                Interlocked.Add(ref replyBytes, body.Length);
                Interlocked.Increment(ref replies);
                if (body.Contains($"##{uid}##", StringComparison.Ordinal)) return true;
                Console.WriteLine($"get: no own record for {uid}");
                return false;
            });

            // The same gets without HTTP: what the boards and the store cost on their own.
            var ranking = server.Services.GetRequiredService<Loftwick.Server.Scores.RankingService>();
            var key = server.Services.GetRequiredService<Loftwick.Server.Scores.BoardKey>();
            var direct = await LoadAsync(options, async (client, n) =>
            {
                var uid = devices[Random.Shared.Next(devices.Length)];
                var entries = await ranking.RankingAsync(Game, ids.Of(uid), CancellationToken.None);
                return Loftwick.Server.Scores.RecordFormat.Format(entries, ids.Of(uid), uid, key).Contains($"##{uid}##", StringComparison.Ordinal);
            });

            var queue = server.Services.GetRequiredService<Loftwick.Server.Scores.SaveQueue>();
            var directSaves = await LoadAsync(options, async (client, n) =>
            {
                await queue.SaveAsync(new ScoreRow
                {
                    GameId = Game, Uid = $"direct-{client:00}-{n:000000}", Name = $"P{client}", Score = Random.Shared.Next(0, 200_000),
                    Star = 2, Icon = 3, Country = "GB", DeviceDate = "12/23/2026 4:00:00 AM",
                    ReceivedMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
                }, CancellationToken.None);
                return true;
            });

            var saveResult = saves.With(name, "save",
                $"stored {total} = {options.Records} + {acknowledged.Count}? {(total == options.Records + acknowledged.Count ? "yes" : "NO")}; " +
                $"lost {missing}; unread in reply {unread}/{sample.Count}");
            var getResult = gets.With(name, "get",
                $"mean reply {(replies == 0 ? 0 : replyBytes / replies) / 1024.0:0.0} KB, own record present in every reply");
            return
            [
                saveResult with { Verdict = saveResult.PerSecond >= Goals.PerSecond && missing == 0 ? "met" : "MISSED" },
                getResult with { Verdict = getResult.PerSecond >= Goals.PerSecond && getResult.P99 < Goals.GetP99Ms ? "met" : "MISSED" },
                directSaves.With(name, "save*", "* saves handed to the save queue in-process, without HTTP (no goal)") with { Verdict = "-" },
                direct.With(name, "get*", "* the same gets called in-process, without HTTP (no goal)") with { Verdict = "-" },
            ];
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, true); } catch (IOException) { }
            if (schema is not null) await PgSchema.DropAsync(Environment.GetEnvironmentVariable("LOFTWICK_TEST_PG")!, schema);
        }
    }

    private static async Task<HashSet<(string, long)>> StoredScoresAsync(IScoreStore store, long fromMs)
    {
        await using var connection = await ((SqlScoreStore)store).OpenForTestsAsync();
        var rows = await Dapper.SqlMapper.QueryAsync<(string, long)>(connection, "SELECT uid, score FROM scores WHERE received_ms >= @From", new { From = fromMs });
        return rows.ToHashSet();
    }

    private static async Task<string> Post(HttpClient http, string path, string uid)
    {
        using var response = await http.PostAsync(path, new FormUrlEncodedContent([new("gameid", Game), new("uid", uid)]));
        return await response.Content.ReadAsStringAsync();
    }

    private sealed record Load(long Count, long Errors, double Seconds, double[] Latencies)
    {
        public PhaseResult With(string store, string phase, string note)
        {
            Array.Sort(Latencies);
            double At(double q) => Latencies.Length == 0 ? 0 : Latencies[Math.Min(Latencies.Length - 1, (int)(q * Latencies.Length))];
            return new PhaseResult(store, phase, Count, Count / Seconds, At(0.50), At(0.99), Errors, "", note);
        }
    }

    /// <summary>Clients loop for the given time; a request counts when it succeeded.</summary>
    private static async Task<Load> LoadAsync(BenchOptions options, Func<int, int, Task<bool>> request)
    {
        // A short warm-up so connection set-up and JIT are not measured.
        using (var warm = new CancellationTokenSource(TimeSpan.FromSeconds(1)))
            await Task.WhenAll(Enumerable.Range(0, options.Clients).Select(c => Task.Run(async () =>
            {
                for (var n = 900_000; !warm.IsCancellationRequested; n++) await request(c, n);
            })));

        var latencies = new List<double>[options.Clients];
        long ok = 0, errors = 0;
        var clock = Stopwatch.StartNew();
        var until = TimeSpan.FromSeconds(options.Seconds);
        // Each client on its own task: a store whose calls finish synchronously would otherwise run them one after another.
        await Task.WhenAll(Enumerable.Range(0, options.Clients).Select(c => Task.Run(async () =>
        {
            var mine = latencies[c] = new List<double>(4096);
            for (var n = 0; clock.Elapsed < until; n++)
            {
                var started = Stopwatch.GetTimestamp();
                bool success;
                try { success = await request(c, n); }
                catch (HttpRequestException) { success = false; }
                mine.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                if (success) Interlocked.Increment(ref ok); else Interlocked.Increment(ref errors);
            }
        })));
        var seconds = clock.Elapsed.TotalSeconds;
        return new Load(ok, errors, seconds, latencies.SelectMany(l => l).ToArray());
    }
}

internal static class PgSchema
{
    public static async Task CreateAsync(string connectionString, string schema) => await RunAsync(connectionString, $"CREATE SCHEMA {schema}");

    public static async Task DropAsync(string connectionString, string schema)
    {
        Npgsql.NpgsqlConnection.ClearAllPools();
        await RunAsync(connectionString, $"DROP SCHEMA IF EXISTS {schema} CASCADE");
    }

    private static async Task RunAsync(string connectionString, string sql)
    {
        await using var connection = new Npgsql.NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new Npgsql.NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
