/*
 * Measures the score server under load and prints a table judged against fixed goals. The
 * top-level code parses the options, calls StoreBench.RunAsync for each chosen store and prints
 * the rows it returns. RunAsync seeds a throwaway store, starts the server over it and drives the
 * phases through LoadAsync and WaveAsync, which time requests with TimedAsync and return a Load
 * that With turns into a PhaseResult. The phases share one server and one store, so their order
 * matters: a later phase meets the data and the warm state that earlier ones left.
 */
using System.Diagnostics;
using System.Net;
using Loftwick.Server;
using Loftwick.Server.Core;
using Loftwick.Server.Store;
using Microsoft.Extensions.DependencyInjection;

// What operators run, against the embedded server on loopback: 50 clients, the ranking cache off, full sync
// on, a store seeded with 1,000,000 records of players who saved many improving scores over the last 40
// days (bulk-loaded into the previous schema, then upgraded, so the upgrade is measured too). Phases: gets
// straight after the start (no warm-up reads), saves, a 90/10 mix, and a burst of saves with no gets
// followed by gets from every client at once. SQLite always, PostgreSQL when LOFTWICK_TEST_PG is set.
// Usage: dotnet run -c Release --project bench/Loftwick.Bench.Server [-- --records N --clients N --seconds S --burst S --store sqlite|postgres | --smoke]
// --store sqlite|postgres runs one store only (its RSS figure then owes nothing to the other's run).
// --smoke: every phase for a moment over a small store, to see that it still runs (CI).
var options = BenchOptions.Parse(args);
var results = new List<PhaseResult>();
if (options.Store is null or "sqlite") results.AddRange(await StoreBench.RunAsync("SQLite", null, options));
var pg = Environment.GetEnvironmentVariable("LOFTWICK_TEST_PG");
// The empty branch keeps the "skipped" message from appearing when SQLite alone was asked for.
if (options.Store is "sqlite") { }
else if (!string.IsNullOrWhiteSpace(pg))
{
    // What the first store's run left in memory is handed back, so the second's RSS is its own as far as can be.
    GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    results.AddRange(await StoreBench.RunAsync("PostgreSQL", pg, options));
}
else Console.WriteLine("PostgreSQL: skipped (LOFTWICK_TEST_PG not set; source .ci/postgres.sh)");

Console.WriteLine();
// The first field of /proc/loadavg is the one-minute average; where that file does not exist a
// question mark is printed.
var load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
Console.WriteLine($"machine: {Environment.ProcessorCount} cores, load average {load} at the end (other work on the machine lowers the figures)");
Console.WriteLine($"{options.Records} records, {options.Clients} clients, ranking cache off, full sync on; goals: gets >= {Goals.PerSecond}/s " +
                  $"with p99 < {Goals.P99Ms} ms, saves >= {Goals.PerSecond}/s, mixed p99 < {Goals.P99Ms} ms, get max after a burst < " +
                  $"{Goals.BurstGetMaxMs} ms, RSS < {Goals.RssMb} MB (bench client included)");
// The widths and alignments here must match those of the row format below, or the columns drift
// apart.
Console.WriteLine($"{"store",-11} {"phase",-7} {"requests",9} {"per s",8} {"p50 ms",7} {"p99 ms",7} {"max ms",7} {"errors",6}  {"verdict",-7} note");
foreach (var r in results)
    Console.WriteLine($"{r.Store,-11} {r.Phase,-7} {r.Count,9} {r.PerSecond,8:0} {r.P50,7:0.0} {r.P99,7:0.0} {r.Max,7:0} {r.Errors,6}  {r.Verdict,-7} {r.Note}");

/// <summary>
/// Latency and memory goals are upper bounds that must be undercut, while the rate is a lower bound
/// that may be met exactly: 2000 per second passes, a p99 of 50 ms does not.
/// </summary>
internal static class Goals
{
    public const double P99Ms = 50;
    public const double PerSecond = 2000;
    public const double BurstGetMaxMs = 250;
    public const double RssMb = 600;
}

internal sealed record BenchOptions(int Records, int Clients, double Seconds, double BurstSeconds, string? Store)
{
    /// <summary>
    /// Reads the arguments as name and value pairs over the defaults. An unknown name is skipped
    /// with its value, a last name without a value is ignored, and a number that does not parse
    /// throws.
    /// </summary>
    public static BenchOptions Parse(string[] args)
    {
        int records = 1_000_000, clients = 50;
        double seconds = 10, burst = 30;
        string? store = null;
        // Applied before the pairs are read, so an explicit option wins wherever it stands:
        // "--records 500 --smoke" gives 500 records with 4 clients and phases of 0.5 s.
        if (args.Contains("--smoke")) (records, clients, seconds, burst) = (2_000, 4, 0.5, 0.5);
        // The flag has no value, so it is taken out first; left in, it would shift the pairs after
        // it by one.
        args = args.Where(a => a != "--smoke").ToArray();
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--records": records = int.Parse(args[i + 1]); break;
                case "--clients": clients = int.Parse(args[i + 1]); break;
                case "--seconds": seconds = double.Parse(args[i + 1]); break;
                case "--burst": burst = double.Parse(args[i + 1]); break;
                // Lower-cased because the top-level code compares it with lower-case names.
                case "--store": store = args[i + 1].ToLowerInvariant(); break;
            }
        }
        return new BenchOptions(records, clients, seconds, burst, store);
    }
}

/// <summary>
/// One row of the printed table. P50, P99 and Max are milliseconds, except in the "rss" row, where
/// Max holds megabytes. Load.With leaves Verdict empty and RunAsync fills it in.
/// </summary>
internal sealed record PhaseResult(string Store, string Phase, long Count, double PerSecond, double P50, double P99, double Max, long Errors,
    string Verdict, string Note);

internal static class StoreBench
{
    /// <summary>
    /// Must equal the game id in Seed, otherwise the gets would ask for a board without the seeded
    /// records.
    /// </summary>
    private const string Game = "1001";

    private static string Verdict(bool met) => met ? "met" : "MISSED";

    // a smoke run's small store gets a board as small
    private static int DailyResultsOf(BenchOptions o) => Math.Min(100_000, o.Records);

    /// <summary>
    /// Runs the whole bench against one store and returns its rows in print order. A null postgres
    /// string selects SQLite; otherwise the run gets a schema of its own, dropped at the end.
    /// </summary>
    public static async Task<List<PhaseResult>> RunAsync(string name, string? postgres, BenchOptions options)
    {
        var folder = Path.Combine(Path.GetTempPath(), "loftwick-bench-server", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string? schema = null;
        if (postgres is not null)
        {
            // Twelve lower-case hex digits after the prefix, so the name needs no quoting in SQL
            // and does not clash with the schema of another run.
            schema = "bench_" + Guid.NewGuid().ToString("N")[..12];
            await PgSchema.CreateAsync(postgres, schema);
            // The search path makes unqualified table names resolve to the new schema, for the
            // seeding and the server alike. From here the parameter no longer holds the string the
            // caller passed.
            postgres = new Npgsql.NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema, MaxPoolSize = 100 }.ToString();
        }
        try
        {
            var stage = Stopwatch.StartNew();
            // Seeding must finish before the server starts, because the start is what upgrades the
            // schema and is timed as such. The returned ids are the players the later phases ask
            // for.
            var devices = postgres is null
                ? await Seed.SqliteAsync(Path.Combine(folder, "scores.db"), options.Records)
                : await Seed.PostgresAsync(postgres, options.Records);
            Console.WriteLine($"{name}: {options.Records} records from {devices.Length} devices over 40 days bulk-loaded in {stage.Elapsed.TotalSeconds:0.0} s");
            // Garbage from the bulk load is collected now, so that it weighs less on the timed
            // start and on the resident size sampled afterwards.
            GC.Collect();

            stage.Restart();
            // Declared inside the try, so the server is disposed before the finally block deletes
            // its folder and drops its schema.
            await using var server = await EmbeddedServer.StartAsync(folder, s =>
            {
                // All the simulated clients come from one address, so limits counted by address
                // would throttle the load instead of letting the server be measured.
                s.DisableRateLimits();
                s.AcceptUnproven = true; // the bench's saves carry no proofs
                s.MaxConnectionsPerAddress = 0;
                s.RankingCacheSeconds = 0;
                s.SqliteFullSync = true;
                if (postgres is not null)
                {
                    s.Store = StoreKind.Postgres;
                    s.PostgresConnectionString = postgres;
                }
            });
            Console.WriteLine($"{name}: started (integrity check, schema upgrade filling the boards) in {stage.Elapsed.TotalSeconds:0.0} s");
            // Sampling starts once the server is up, so a peak that has passed during seeding or
            // the upgrade is not counted.
            using var memory = new RssSampler();

            // Each client has one request in flight at a time, so twice as many connections as
            // clients means no request queues for a connection.
            using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = options.Clients * 2, UseCookies = false };
            using var http = new HttpClient(handler) { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };

            // The first get after the start loads the board; nothing has read it before.
            var firstClock = Stopwatch.StartNew();
            var firstBody = await Post(http, "/reelcast/games/getscore.aspx", devices[0]);
            var firstMs = firstClock.Elapsed.TotalMilliseconds;
            // A player's own record is recognised by the uid between double hashes; Get and the
            // sample check at the end look for the same mark.
            var firstOwn = firstBody.Contains($"##{devices[0]}##", StringComparison.Ordinal);

            // Totals over all calls of Get, added to by many tasks at once and therefore through
            // Interlocked. They are read after the last phase, so the mean also covers the mixed
            // phase and the wave. The sum is of string lengths, that is characters.
            long replyBytes = 0, replies = 0;
            // Asks for a random seeded player. A 200 reply without that player's own record counts
            // as an error, since each seeded player has records.
            async Task<bool> Get(int client, int n)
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
            }
            var gets = await LoadAsync(options, options.Seconds, Get);

            // Taken before the first save, so the later query returns the bench's own rows; seeded
            // ones are dated at least a second before their load began.
            var savesFromMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            // Each confirmed save from every phase lands here, the warm-up included, and is looked
            // up in the store at the end.
            var acknowledged = new System.Collections.Concurrent.ConcurrentBag<(string Uid, long Score)>();
            // A new record for a seeded player (most beat their best, as players' new saves do) or a new player.
            async Task<bool> Save(int client, int n)
            {
                // Every fourth save is by a new player. The phases offset n so that these ids do
                // not repeat: client 3 with n = 8 is bench-03-000008 in the save phase,
                // bench-03-500008 in the mix and bench-03-1000008 in the burst, while the warm-up
                // counts from 900,000. A repeated id would upset the sample check, which expects
                // one save per new player.
                var uid = n % 4 == 0 ? $"bench-{client:00}-{n:000000}" : devices[Random.Shared.Next(devices.Length)];
                // From 100,000 to 299,999. With 20 rounds of seeding a player's best lies between
                // about 48,750 and 196,000, so most of these scores beat it, but not all.
                var score = Random.Shared.Next(100_000, 300_000);
                using var response = await http.PostAsync("/reelcast/games/savescore.aspx", new FormUrlEncodedContent(
                [
                    new("gameid", Game), new("name", $"P{client}"), new("score", score.ToString()), new("iconid", "3"),
                    new("star", "2"), new("uid", uid), new("date", $"1/4/2027 4:00:{n % 60:00} AM c{client}n{n}"),
                ]));
                // Only the exact confirmation with the same score counts. A save that fails here
                // is an error and is not looked for in the store later.
                if (response.StatusCode != HttpStatusCode.OK || await response.Content.ReadAsStringAsync() != $"SAVED {score}") return false;
                acknowledged.Add((uid, score));
                return true;
            }
            var saves = await LoadAsync(options, options.Seconds, Save, warmUp: true);

            // One request in ten on average is a save, drawn anew each time, so the share varies a
            // little between runs.
            var mixed = await LoadAsync(options, options.Seconds, (client, n) => Random.Shared.Next(10) == 0 ? Save(client, n + 500_000) : Get(client, n));

            // A burst of saves no get has seen, then every client's gets at once.
            var burst = await LoadAsync(options, options.BurstSeconds, (client, n) => Save(client, n + 1_000_000));
            var ranking = server.Services.GetRequiredService<Loftwick.Server.Scores.RankingService>();
            var observed = ranking.CatchUpObserved;
            var catchUps = new System.Collections.Concurrent.ConcurrentQueue<string>();
            // Wraps the observer already in place, which is still called, and notes the slow
            // catch-ups. It is set after the burst and put back after the wave, so only catch-ups
            // in that window are listed. The queue is a concurrent one because the callback may
            // come from several threads.
            ranking.CatchUpObserved = (game, changes, elapsed, failed) =>
            {
                observed?.Invoke(game, changes, elapsed, failed);
                if (elapsed.TotalMilliseconds >= 50) catchUps.Enqueue($"{changes} changes in {elapsed.TotalMilliseconds:0} ms");
            };
            // The pause total is for the whole process, so the difference taken after the wave
            // includes pauses caused by the bench client.
            var pausedBefore = GC.GetTotalPauseDuration();
            var afterBurst = await WaveAsync(options.Clients, 5, Get);
            var paused = GC.GetTotalPauseDuration() - pausedBefore;
            ranking.CatchUpObserved = observed;
            // The peak is read at this point, so it covers the time from the server's start to the
            // end of the wave.
            var rssMax = memory.MaxMb;
            var ids = server.Services.GetRequiredService<DeviceKey>();

            // The daily board of today at 100,000 results: reads and saves.
            var daily = (IDailyStore)server.Store;
            // Fixed once, so that the seeded rows and the requests of both daily phases name the
            // same board. The invariant culture keeps the machine's calendar and digits out of it.
            var day = DateTime.UtcNow.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
            var dailyPlayers = Enumerable.Range(0, DailyResultsOf(options)).Select(i => $"daily-{i:000000}").ToArray();
            // A fixed seed gives the same taps and scores in each run.
            var seedRandom = new Random(11);
            // Written straight to the store in batches of 1000, not through HTTP: 100 calls for
            // 100,000 players, 2 for a smoke run. The store is given the key from DeviceKey, while
            // the requests below send the plain uid.
            for (var i = 0; i < dailyPlayers.Length; i += 1000)
                await daily.SaveDailyManyAsync(dailyPlayers.Skip(i).Take(1000).Select(uid => new DailyRow
                {
                    GameId = Game,
                    Day = day,
                    Uid = ids.Of(uid),
                    Name = "D",
                    Icon = 1,
                    Taps = 5 + seedRandom.Next(60),
                    Score = seedRandom.Next(100_000),
                    ReceivedMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
                }).ToList());
            var getDaily = await LoadAsync(options, options.Seconds, async (client, n) =>
            {
                var uid = dailyPlayers[Random.Shared.Next(dailyPlayers.Length)];
                using var response = await http.PostAsync("/reelcast/games/getdaily.aspx",
                    new FormUrlEncodedContent([new("gameid", Game), new("uid", uid), new("day", day)]));
                // The uid comes from the players stored above, so a 200 status is not enough: the
                // text must also end in ##1 or hold ##1 followed by six hashes.
                var body = await response.Content.ReadAsStringAsync();
                return response.StatusCode == HttpStatusCode.OK && (body.EndsWith("##1", StringComparison.Ordinal) || body.Contains("##1######", StringComparison.Ordinal));
            });
            var saveDaily = await LoadAsync(options, options.Seconds, async (client, n) =>
            {
                var uid = dailyPlayers[Random.Shared.Next(dailyPlayers.Length)];
                using var response = await http.PostAsync("/reelcast/games/savedaily.aspx", new FormUrlEncodedContent(
                [
                    new("gameid", Game), new("uid", uid), new("name", "D"), new("iconid", "1"), new("day", day),
                    new("taps", (5 + Random.Shared.Next(60)).ToString()), new("score", Random.Shared.Next(100_000).ToString()),
                ]));
                return response.StatusCode == HttpStatusCode.OK;
            });

            // No lost save: every acknowledged one is stored, and a sample is its device's own row in the reply.
            var stored = await StoredScoresAsync(server.Store, savesFromMs);
            // The uid goes through DeviceKey first, because the rows hold the key and not the uid
            // that was sent. The stored pairs form a set, so each lookup stays cheap however many
            // saves there were.
            var missing = acknowledged.Count(a => !stored.Contains((ids.Of(a.Uid), a.Score)));
            var unread = 0;
            // Only new players are sampled: they have a single save, so that score must be their
            // record. A seeded player may already have had a better one.
            var sample = acknowledged.Where(a => a.Uid.StartsWith("bench-", StringComparison.Ordinal)).Take(300).ToList();
            foreach (var (uid, score) in sample)
            {
                var body = await Post(http, "/reelcast/games/getscore.aspx", uid);
                // The names sent were P and the client number, so the score is expected directly
                // before a name that starts with P.
                if (!body.Contains($"{score}##P", StringComparison.Ordinal) || !body.Contains($"##{uid}##", StringComparison.Ordinal)) unread++;
            }

            var getResult = gets.With(name, "get", $"first get after start {firstMs:0} ms{(firstOwn ? "" : " WITHOUT own record")}; " +
                                                    $"mean reply {(replies == 0 ? 0 : replyBytes / replies) / 1024.0:0.0} KB");
            var saveResult = saves.With(name, "save", $"lost {missing} of {acknowledged.Count} acknowledged (all phases); unread in reply {unread}/{sample.Count}");
            var mixedResult = mixed.With(name, "mixed", "90 % gets, 10 % saves");
            var burstResult = burst.With(name, "burst", $"{options.BurstSeconds:0} s of saves, no gets (no goal)");
            var waveResult = afterBurst.With(name, "get>b", $"{options.Clients} clients x 5 gets at once after the burst; catch-ups over 50 ms: " +
                                                            $"{(catchUps.IsEmpty ? "none" : string.Join(", ", catchUps))}; GC pauses {paused.TotalMilliseconds:0} ms");
            var gd = getDaily.With(name, "getday", $"today's daily board, {DailyResultsOf(options)} results");
            var sd = saveDaily.With(name, "saveday", "results for the same board");
            // The order here is the order of printing. Lost and unread saves are counted over all
            // phases, so one lost in the burst fails the "save" row, while the burst itself has no
            // goal.
            return
            [
                getResult with { Verdict = Verdict(getResult.PerSecond >= Goals.PerSecond && getResult.P99 < Goals.P99Ms && getResult.Errors == 0) },
                saveResult with { Verdict = Verdict(saveResult.PerSecond >= Goals.PerSecond && missing == 0 && unread == 0) },
                mixedResult with { Verdict = Verdict(mixedResult.P99 < Goals.P99Ms && mixedResult.Errors == 0) },
                burstResult with { Verdict = "-" },
                gd with { Verdict = Verdict(gd.PerSecond >= Goals.PerSecond && gd.P99 < Goals.P99Ms && gd.Errors == 0) },
                sd with { Verdict = Verdict(sd.PerSecond >= Goals.PerSecond && sd.Errors == 0) },
                waveResult with { Verdict = Verdict(waveResult.Max < Goals.BurstGetMaxMs && waveResult.Errors == 0) },
                new PhaseResult(name, "rss", 0, 0, 0, 0, rssMax, 0, Verdict(rssMax < Goals.RssMb),
                    "* the process's largest resident set over all phases, in MB in the max column (bench client included)"),
            ];
        }
        finally
        {
            // Pooled connections keep the database file open, which on Windows would stop the
            // folder from being deleted.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, true); } catch (IOException) { }
            // The caller's own string is read again because the parameter was overwritten above.
            // It is set whenever schema is, since a run with a schema starts from this variable.
            if (schema is not null) await PgSchema.DropAsync(Environment.GetEnvironmentVariable("LOFTWICK_TEST_PG")!, schema);
        }
    }

    /// <summary>
    /// Reads the (uid, score) pairs received since the given time directly from the table. Dapper
    /// fills a tuple by position, so the order of the selected columns matters.
    /// </summary>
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

    /// <summary>
    /// Raw outcome of a phase. Count holds successes only, while Latencies has an entry for every
    /// request, failed ones included.
    /// </summary>
    private sealed record Load(long Count, long Errors, double Seconds, double[] Latencies)
    {
        public PhaseResult With(string store, string phase, string note)
        {
            // Sorts the record's own array in place; the percentiles and the maximum below rely on
            // that order.
            Array.Sort(Latencies);
            // Takes the element at q times the length, rounded down: for 250 latencies p99 is
            // index 247, the 248th smallest. A phase without requests gives 0.
            double At(double q) => Latencies.Length == 0 ? 0 : Latencies[Math.Min(Latencies.Length - 1, (int)(q * Latencies.Length))];
            return new PhaseResult(store, phase, Count, Count / Seconds, At(0.50), At(0.99), Latencies.Length == 0 ? 0 : Latencies[^1], Errors, "", note);
        }
    }

    private static async Task<(bool, double)> TimedAsync(Func<int, int, Task<bool>> request, int client, int n)
    {
        var started = Stopwatch.GetTimestamp();
        bool success;
        // Only a failed HTTP request becomes an error in the figures; any other exception passes
        // through and ends the run.
        try { success = await request(client, n); }
        catch (HttpRequestException) { success = false; }
        return (success, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    /// <summary>Clients loop for the given time; a request counts when it succeeded.</summary>
    private static async Task<Load> LoadAsync(BenchOptions options, double seconds, Func<int, int, Task<bool>> request, bool warmUp = false)
    {
        if (warmUp)
        {
            // A second of the same requests first, so connection set-up and compiling are not measured.
            using var warm = new CancellationTokenSource(TimeSpan.FromSeconds(1));
            // Results are dropped, but the saves made here are real and stay in the store.
            // Requests begun in that second are awaited before the measured clock starts.
            await Task.WhenAll(Enumerable.Range(0, options.Clients).Select(c => Task.Run(async () =>
            {
                for (var n = 900_000; !warm.IsCancellationRequested; n++) await request(c, n);
            })));
        }

        // One list per client, written only by that client's task, so adding needs no lock.
        var latencies = new List<double>[options.Clients];
        long ok = 0, errors = 0;
        var clock = Stopwatch.StartNew();
        var until = TimeSpan.FromSeconds(seconds);
        // Each client on its own task: a store whose calls finish synchronously would otherwise run them one after another.
        await Task.WhenAll(Enumerable.Range(0, options.Clients).Select(c => Task.Run(async () =>
        {
            var mine = latencies[c] = new List<double>(4096);
            // The time is checked only between requests, so one begun before the deadline is
            // finished and counted.
            for (var n = 0; clock.Elapsed < until; n++)
            {
                var (success, ms) = await TimedAsync(request, c, n);
                mine.Add(ms);
                if (success) Interlocked.Increment(ref ok); else Interlocked.Increment(ref errors);
            }
        })));
        // The rate is based on the time really taken: 22,000 successes in a 10 s phase whose last
        // reply came at 11 s make 2,000 per second.
        return new Load(ok, errors, clock.Elapsed.TotalSeconds, latencies.SelectMany(l => l).ToArray());
    }

    /// <summary>Every client sends its requests at the same moment, one after another.</summary>
    private static async Task<Load> WaveAsync(int clients, int each, Func<int, int, Task<bool>> request)
    {
        // Shared by all the client tasks, hence a concurrent bag; its lack of order does no harm
        // because With sorts the values.
        var latencies = new System.Collections.Concurrent.ConcurrentBag<double>();
        long ok = 0, errors = 0;
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            for (var n = 0; n < each; n++)
            {
                var (success, ms) = await TimedAsync(request, c, n);
                latencies.Add(ms);
                if (success) Interlocked.Increment(ref ok); else Interlocked.Increment(ref errors);
            }
        })));
        return new Load(ok, errors, clock.Elapsed.TotalSeconds, latencies.ToArray());
    }
}

/// <summary>The process's resident memory, sampled while it lives (server and bench client together).</summary>
internal sealed class RssSampler : IDisposable
{
    private readonly Timer _timer;
    private long _maxKb;

    /// <summary>
    /// The first sample is due at once, then one every 200 ms on a pool thread. Callbacks can
    /// overlap each other and a reader of MaxMb, so the maximum is only touched through
    /// Interlocked.
    /// </summary>
    public RssSampler() => _timer = new Timer(_ => Sample(), null, 0, 200);

    public double MaxMb
    {
        get
        {
            // One more sample, so that growth since the last tick is included.
            Sample();
            return Interlocked.Read(ref _maxKb) / 1024.0;
        }
    }

    private void Sample()
    {
        // Where this file does not exist nothing is sampled and MaxMb stays 0.
        if (!File.Exists("/proc/self/status")) return;
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (!line.StartsWith("VmRSS:", StringComparison.Ordinal)) continue;
            // The line reads like "VmRSS: 614400 kB", so the second part is the number, here 600
            // MB.
            var kb = long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
            long seen;
            // Raises the maximum without a lock. If it was 500 and another thread stores 600
            // before our 700 goes in, the exchange fails, the loop reads 600 and tries again; had
            // the other stored 800, the loop would end.
            while (kb > (seen = Interlocked.Read(ref _maxKb)) && Interlocked.CompareExchange(ref _maxKb, kb, seen) != seen)
            {
            }
            return;
        }
    }

    public void Dispose() => _timer.Dispose();
}

/// <summary>
/// Creates and drops the schema of a PostgreSQL run. The name is put into the SQL text because an
/// identifier cannot be a parameter, so it must be a plain generated one.
/// </summary>
internal static class PgSchema
{
    public static async Task CreateAsync(string connectionString, string schema) => await RunAsync(connectionString, $"CREATE SCHEMA {schema}");

    public static async Task DropAsync(string connectionString, string schema)
    {
        // Closes the idle connections pooled under the run's own connection string, which nothing
        // uses after this.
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
