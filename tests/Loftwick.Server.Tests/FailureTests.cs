/*
 * Drives the server into store and start-up failures and checks what clients, the health page and
 * the log then say. Three kinds of store stand behind the tests: fakes that fail or hang, a real
 * SQLite file overwritten with random bytes, and a controllable wrapper that can be frozen or made
 * to fail and then recover. The embedded server runs inside the test process, while the standalone
 * one is started as a child process so that its exit code and output can be read. The rule
 * throughout is that a save that was not stored is never answered with 200.
 */
using System.Net;
using Loftwick.Server.Store;
using Microsoft.Data.Sqlite;

namespace Loftwick.Server.Tests;

public sealed class FailureTests
{
    /// <summary>A database that opens and then fails every call.</summary>
    private sealed class BrokenStore : IScoreStore
    {
        /// <summary>
        /// Migration and check succeed, so the server starts normally and the failures are met only
        /// by requests.
        /// </summary>
        public Task MigrateAsync(CancellationToken cancellationToken = default) => Task.CompletedTask;
        public Task CheckAsync(CancellationToken cancellationToken = default) => Task.CompletedTask;
        public bool IsDamaged => false;
        /// <summary>
        /// Throws before a task is returned, so the caller meets the exception at the call and not
        /// at the await. Saves fail with a SqliteException and reads with another type, because the
        /// test expects different replies: 503 for the one and 500 for the other.
        /// </summary>
        public Task InsertAsync(IReadOnlyList<ScoreRow> rows, IReadOnlyList<PeriodWindow> windows, CancellationToken cancellationToken = default) =>
            throw new SqliteException("SQLite Error 10: 'disk I/O error'.", 10);
        public Task<IReadOnlyList<ScoreRow>[]> TopAsync(string gameId, IReadOnlyList<PeriodWindow> windows, int limit,
            CancellationToken cancellationToken = default) => throw new InvalidOperationException("the reader broke");
        public Task<BoardPlace?[]> PlaceAsync(string gameId, string uid, IReadOnlyList<PeriodWindow> windows, int around,
            CancellationToken cancellationToken = default) => throw new InvalidOperationException("the reader broke");
        public Task<int> SweepAsync(IReadOnlyList<PeriodWindow> windows, CancellationToken cancellationToken = default) => Task.FromResult(0);
        public Task<IReadOnlyList<BestChange>> ChangesAsync(string gameId, long afterSeq, string? uid = null, int limit = int.MaxValue,
            CancellationToken cancellationToken = default) => throw new InvalidOperationException("the reader broke");
        public Task<IReadOnlyList<ScoreRow>> RowsByIdAsync(IReadOnlyCollection<long> ids, CancellationToken cancellationToken = default) =>
            throw new InvalidOperationException("the reader broke");
        public Task<IReadOnlyList<ScoreRow>> RowsOfDeviceAsync(string gameId, string uid, CancellationToken cancellationToken = default) =>
            throw new InvalidOperationException("the reader broke");
        public Task<long> CountAsync(CancellationToken cancellationToken = default) => Task.FromResult(0L);
        /// <summary>
        /// Answers false instead of throwing, so health has to turn a plain "no" into 503 as well.
        /// </summary>
        public Task<bool> PingAsync(CancellationToken cancellationToken = default) => Task.FromResult(false);
    }

    /// <summary>A database that stops answering (frozen, cable cut): no call ever completes, cancelled or not.</summary>
    private sealed class FrozenStore : IScoreStore
    {
        /// <summary>
        /// Each access makes a new task that nothing completes. The cancellation tokens of the
        /// calls below are ignored, so the server cannot count on cancelling and must stop waiting
        /// by itself.
        /// </summary>
        private static Task Never => new TaskCompletionSource().Task;
        /// <summary>
        /// Gives the endless wait a result type; the return after it is never reached and only
        /// satisfies the compiler.
        /// </summary>
        private static async Task<T> NeverAsync<T>() { await Never; return default!; }
        /// <summary>
        /// Start-up must get through, otherwise the server would hang before a request could be
        /// sent.
        /// </summary>
        public Task MigrateAsync(CancellationToken cancellationToken = default) => Task.CompletedTask;
        public Task CheckAsync(CancellationToken cancellationToken = default) => Task.CompletedTask;
        public bool IsDamaged => false;
        public Task InsertAsync(IReadOnlyList<ScoreRow> rows, IReadOnlyList<PeriodWindow> windows, CancellationToken cancellationToken = default) => Never;
        public Task<IReadOnlyList<ScoreRow>[]> TopAsync(string gameId, IReadOnlyList<PeriodWindow> windows, int limit,
            CancellationToken cancellationToken = default) => NeverAsync<IReadOnlyList<ScoreRow>[]>();
        public Task<BoardPlace?[]> PlaceAsync(string gameId, string uid, IReadOnlyList<PeriodWindow> windows, int around,
            CancellationToken cancellationToken = default) => NeverAsync<BoardPlace?[]>();
        public Task<int> SweepAsync(IReadOnlyList<PeriodWindow> windows, CancellationToken cancellationToken = default) => NeverAsync<int>();
        public Task<IReadOnlyList<BestChange>> ChangesAsync(string gameId, long afterSeq, string? uid = null, int limit = int.MaxValue,
            CancellationToken cancellationToken = default) => NeverAsync<IReadOnlyList<BestChange>>();
        public Task<IReadOnlyList<ScoreRow>> RowsByIdAsync(IReadOnlyCollection<long> ids, CancellationToken cancellationToken = default) =>
            NeverAsync<IReadOnlyList<ScoreRow>>();
        public Task<IReadOnlyList<ScoreRow>> RowsOfDeviceAsync(string gameId, string uid, CancellationToken cancellationToken = default) =>
            NeverAsync<IReadOnlyList<ScoreRow>>();
        public Task<long> CountAsync(CancellationToken cancellationToken = default) => NeverAsync<long>();
        public Task<bool> PingAsync(CancellationToken cancellationToken = default) => NeverAsync<bool>();
    }

    [Fact]
    public async Task A_failing_store_is_never_reported_as_success_and_leaks_no_stack_trace()
    {
        var logs = new LogSink();
        var folder = Directory.CreateTempSubdirectory("loftwick-server-fail-").FullName;
        // The block ends, and with it the server, before the log is examined and the folder
        // deleted.
        await using (var server = await EmbeddedServer.StartAsync(folder, s =>
                     {
                         s.StoreFactory = () => new BrokenStore();
                         // Keeps the read from being answered out of a cached ranking, so that it
                         // has to go to the failing store.
                         s.RankingCacheSeconds = 0;
                         s.AcceptUnproven = true;
                     }, logs: logs))
        {
            using var http = new HttpClient { BaseAddress = server.BaseAddress };

            using var save = await http.PostAsync("/reelcast/games/savescore.aspx",
                new FormUrlEncodedContent(ServerHarness.SaveForm("device-0001", 10)));
            using var get = await http.PostAsync("/reelcast/games/getscore.aspx",
                new FormUrlEncodedContent(new Dictionary<string, string> { ["gameid"] = "1001", ["uid"] = "device-0001" }));
            using var health = await http.GetAsync("/healthz");

            // A database error on saving counts as passing: 503 with Retry-After tells the client
            // to send the score again later.
            Assert.Equal(HttpStatusCode.ServiceUnavailable, save.StatusCode);
            Assert.NotNull(save.Headers.RetryAfter);
            Assert.Equal("store unavailable, try later", await save.Content.ReadAsStringAsync());
            // The read's exception is not a database error, so it becomes a plain 500, and the
            // body must not repeat the exception's text.
            Assert.Equal(HttpStatusCode.InternalServerError, get.StatusCode);
            Assert.Equal("server error", await get.Content.ReadAsStringAsync());
            Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
        }

        Assert.Contains(logs.Lines, l => l.Contains("POST /reelcast/games/savescore.aspx 503") && l.Contains("SqliteException"));
        Assert.Contains(logs.Lines, l => l.Contains("POST /reelcast/games/getscore.aspx 500") && l.Contains("the reader broke"));
        // Stack frames in .NET start with "   at ", so their absence, along with that of line
        // breaks, shows that an exception is logged as a single line.
        Assert.DoesNotContain(logs.Lines, l => l.Contains("   at ") || l.Contains('\n'));
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public async Task A_store_that_never_answers_gets_503_with_retry_after_and_health_answers_at_once()
    {
        var logs = new LogSink();
        var folder = Directory.CreateTempSubdirectory("loftwick-server-frozen-").FullName;
        await using (var server = await EmbeddedServer.StartAsync(folder, s =>
                     {
                         s.StoreFactory = () => new FrozenStore();
                         // Half a second keeps the test short and is far below the client's 20
                         // seconds, so a reply of 503 comes from the server's own limit.
                         s.StoreTimeoutSeconds = 0.5;
                         s.RankingCacheSeconds = 0;
                         s.AcceptUnproven = true;
                     }, logs: logs))
        {
            // A hang fails the test through the client's own time-out.
            using var http = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(20) };
            // The save and the read are started but not awaited, so both can be hanging in the
            // store while health is asked.
            var save = http.PostAsync("/reelcast/games/savescore.aspx", new FormUrlEncodedContent(ServerHarness.SaveForm("device-0001", 10)));
            var get = http.PostAsync("/reelcast/games/getscore.aspx",
                new FormUrlEncodedContent(new Dictionary<string, string> { ["gameid"] = "1001", ["uid"] = "device-0001" }));
            using var health = await http.GetAsync("/healthz");
            Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
            Assert.Equal("store unavailable", await health.Content.ReadAsStringAsync());
            foreach (var reply in new[] { await save, await get })
            {
                Assert.Equal(HttpStatusCode.ServiceUnavailable, reply.StatusCode);
                Assert.NotNull(reply.Headers.RetryAfter);
                reply.Dispose();
            }
        }
        // The log names the time-out as the cause, which tells a hanging database from one that
        // reports an error.
        Assert.Contains(logs.Lines, l => l.Contains("POST /reelcast/games/savescore.aspx 503") && l.Contains("TimeoutException"));
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>A score file with 3000 records whose pages from the third on are overwritten at random.</summary>
    private static async Task<string> DamagedInTheMiddleAsync(string folder, bool damage = true)
    {
        var file = Path.Combine(folder, "scores.db");
        var store = new SqliteScoreStore(file, fullSync: false);
        // Builds a valid file first; 3000 rows make it long enough for the overwritten part to hit
        // pages that are in use. With damage set to false the caller gets the healthy file.
        await store.MigrateAsync();
        var rows = Enumerable.Range(0, 3000).Select(i => new ScoreRow
        {
            GameId = "1001",
            Uid = $"device-{i:0000}",
            Name = "Ann",
            Score = i,
            Star = 1,
            Icon = 1,
            DeviceDate = "d",
            ReceivedMs = 1,
        }).ToList();
        await store.InsertAsync(rows, []);
        store.Dispose();
        // Pooled connections keep the file open after the store is disposed. Clearing them lets go
        // of it before it is overwritten or handed to a server.
        SqliteConnection.ClearAllPools();
        if (damage) await DamageAsync(file);
        return file;
    }

    /// <summary>Random bytes over <paramref name="pages"/> pages from the fourth on (all but the first three: 0).</summary>
    private static async Task DamageAsync(string file, int pages = 6)
    {
        // The file may be open in a running server, so sharing for reading and writing is needed;
        // the test that damages a live file depends on it.
        await using var stream = new FileStream(file, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
        // With 4096 bytes a page and 6 pages, 24576 bytes are replaced, starting at byte 12288.
        // With 0 it is everything from there to the end of the file. The start of the file stays
        // intact, so it still looks like a database when opened.
        var garbage = new byte[pages > 0 ? 4096 * pages : stream.Length - 4096 * 3];
        // The fixed seed writes the same bytes in each run, so a failure can be repeated.
        new Random(5).NextBytes(garbage);
        stream.Position = 4096 * 3;
        await stream.WriteAsync(garbage);
    }

    /// <summary>
    /// The two cases are found differently: the first file has no valid header at all, while the
    /// second begins like a proper database and is broken only further in.
    /// </summary>
    [Theory]
    [InlineData("not a database")]
    [InlineData("damaged in its middle")]
    public async Task A_damaged_score_file_is_kept_aside_and_the_embedded_board_starts_afresh(string damage)
    {
        var folder = Directory.CreateTempSubdirectory("loftwick-server-damaged-").FullName;
        var file = Path.Combine(folder, "scores.db");
        if (damage == "not a database")
        {
            var garbage = new byte[8192];
            new Random(3).NextBytes(garbage);
            await File.WriteAllBytesAsync(file, garbage);
        }
        else await DamagedInTheMiddleAsync(folder);
        // Taken after the damage, as the copy set aside must equal the damaged file and not the
        // healthy one.
        var before = await File.ReadAllBytesAsync(file);

        await using (var server = await EmbeddedServer.StartAsync(folder, s => s.SqliteFullSync = false))
        {
            using var http = new HttpClient { BaseAddress = server.BaseAddress };
            using var save = await http.PostAsync("/reelcast/games/savescore.aspx",
                new FormUrlEncodedContent(ServerHarness.SaveForm("device-0001", 10)));
            // A working save shows that a new, writable store took the damaged one's place and
            // that the server did not merely start.
            Assert.Equal(HttpStatusCode.OK, save.StatusCode);
            Assert.Equal("OK", await http.GetStringAsync("/healthz"));
        }

        // The side files ending in -wal and -shm may be moved along with the database, so they are
        // left out before exactly one file is required.
        var aside = Assert.Single(Directory.GetFiles(folder, "scores.db.damaged-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        // The damaged file must be kept byte for byte, so that its owner can still try to rescue
        // records from it.
        Assert.Equal(before, await File.ReadAllBytesAsync(aside));
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public async Task A_file_damaged_while_serving_is_reported_by_health_and_takes_no_more_saves()
    {
        var folder = Directory.CreateTempSubdirectory("loftwick-server-damaged-live-").FullName;
        var healthy = await DamagedInTheMiddleAsync(folder, damage: false);
        await using var server = await EmbeddedServer.StartAsync(folder, s =>
        {
            s.SqliteFullSync = false;
            s.RankingCacheSeconds = 0;
            s.AcceptUnproven = true;
        });
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        // Health has to be good first; otherwise the later "store damaged" could stem from the
        // start and not from damage while serving.
        Assert.Equal("OK", await http.GetStringAsync("/healthz"));
        // Zero pages means everything past the third page, so the read below cannot happen to
        // touch only healthy ones.
        await DamageAsync(healthy, pages: 0);
        // SQLite caches pages per connection. Dropping the pooled connections makes the next read
        // take the overwritten pages from disk.
        SqliteConnection.ClearAllPools();

        // The order counts: this read runs into the damage, and the health request and the save
        // after it must report the state it left. A damaged file gives the read 503, not the 500
        // of an unexpected error.
        using var get = await http.PostAsync("/reelcast/games/getscore.aspx",
            new FormUrlEncodedContent(new Dictionary<string, string> { ["gameid"] = "1001", ["uid"] = "device-0001" }));
        using var health = await http.GetAsync("/healthz");
        using var save = await http.PostAsync("/reelcast/games/savescore.aspx",
            new FormUrlEncodedContent(ServerHarness.SaveForm("device-0001", 10)));

        Assert.Equal(HttpStatusCode.ServiceUnavailable, get.StatusCode);
        Assert.Equal("store damaged", await health.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.ServiceUnavailable, save.StatusCode);
        // The save is refused with the reason, so a score is not accepted into a file that may
        // lose it.
        Assert.Equal("store damaged, try later", await save.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task The_standalone_server_refuses_a_damaged_file_and_says_so_before_it_exits()
    {
        var folder = Directory.CreateTempSubdirectory("loftwick-server-standalone-").FullName;
        var file = await DamagedInTheMiddleAsync(folder);
        var before = await File.ReadAllBytesAsync(file);
        // Runs the server's own assembly with dotnet as a separate process, since an exit code can
        // only be seen from outside.
        var start = new System.Diagnostics.ProcessStartInfo("dotnet", [typeof(ServerApp).Assembly.Location])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            WorkingDirectory = folder,
        };
        // A double underscore in an environment variable stands for the colon of a .NET
        // configuration key, so this sets DataFolder in the ScoreServer section.
        start.Environment["ScoreServer__DataFolder"] = folder;
        // Port 0 lets the system choose a free port, so a busy port cannot be the reason for the
        // exit.
        start.Environment["ASPNETCORE_URLS"] = "http://127.0.0.1:0";
        start.Environment["ASPNETCORE_CONTENTROOT"] = folder;
        using var process = System.Diagnostics.Process.Start(start)!;
        // Both streams are read while the process runs. If nobody emptied them, a full pipe would
        // block the child and the wait below would not end.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        // A server that starts in spite of the damage would run on; after 60 seconds the wait is
        // cancelled and the test fails.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(limit.Token);

        Assert.Equal(1, process.ExitCode);
        Assert.Contains("Cannot open the score store: the score file scores.db is damaged", await errors + await output);
        // Unlike the embedded server, the standalone one leaves the damaged file in place and
        // untouched, and the decision to whoever runs it.
        Assert.Equal(before, await File.ReadAllBytesAsync(file));
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public async Task A_port_already_in_use_ends_the_standalone_server_with_one_clear_line_and_exit_1()
    {
        var folder = Directory.CreateTempSubdirectory("loftwick-server-port-").FullName;
        // Port 0 gives the listener some free port, which it holds until the test ends, so the
        // server is sure to find it occupied.
        using var taken = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        taken.Start();
        var port = ((System.Net.IPEndPoint)taken.LocalEndpoint).Port;
        var start = new System.Diagnostics.ProcessStartInfo("dotnet", [typeof(ServerApp).Assembly.Location])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            WorkingDirectory = folder,
        };
        start.Environment["ScoreServer__DataFolder"] = folder;
        start.Environment["ASPNETCORE_URLS"] = $"http://127.0.0.1:{port}";
        start.Environment["ASPNETCORE_CONTENTROOT"] = folder;
        using var process = System.Diagnostics.Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(limit.Token);

        var text = await errors + await output;
        Assert.Equal(1, process.ExitCode);
        // The address with its port must appear in the message, so that the reader knows what to
        // free or change.
        Assert.Contains($"Cannot start: Failed to bind to address http://127.0.0.1:{port}: address already in use.", text);
        Assert.DoesNotContain("   at ", text);
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Starts a harness on a real SQLite store wrapped for control. The callback hands the wrapper
    /// to the test when the server calls the factory, which has happened by the time the start
    /// completes; that is why the tests may use their store variable right afterwards.
    /// </summary>
    private static Task<ServerHarness> StartOnControlledAsync(Action<ControlledStore> made, Action<Loftwick.Server.Core.ServerSettings>? configure = null) =>
        ServerHarness.StartAsync(s =>
        {
            s.StoreFactory = () =>
            {
                var store = new ControlledStore(new SqliteScoreStore(Path.Combine(s.DataFolder, "scores.db"), fullSync: false, clock: s.Clock));
                made(store);
                return store;
            };
            // Runs after the factory is set, so a test can override any setting made here.
            configure?.Invoke(s);
        });

    [Fact]
    public async Task After_a_time_out_requests_fail_at_once_until_the_store_answers_again()
    {
        ControlledStore? store = null;
        await using var h = await StartOnControlledAsync(s => store = s, s => s.StoreTimeoutSeconds = 0.5);
        // A save that works shows the store was healthy before the freeze, so the failures below
        // come from the freeze alone.
        await h.SaveAsync("device-0001", 100);
        store!.Freeze();

        // This first request has to wait out the half second; its time-out is what makes the
        // server treat the store as gone.
        using (var first = await h.PostAsync("/reelcast/games/getscore.aspx",
                   new Dictionary<string, string> { ["gameid"] = "1001", ["uid"] = "device-0001" }))
            Assert.Equal(HttpStatusCode.ServiceUnavailable, first.StatusCode);
        // Another device, and a save as well as a read: the quick refusal must hold for the store
        // as a whole, not just for the request that timed out.
        foreach (var (path, form) in new[]
                 {
                     ("/reelcast/games/getscore.aspx", new Dictionary<string, string> { ["gameid"] = "1001", ["uid"] = "device-0002" }),
                     ("/reelcast/games/savescore.aspx", ServerHarness.SaveForm("device-0003", 5)),
                 })
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            using var response = await h.PostAsync(path, form);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
            // Comparing a missing header gives false, so this line requires that Retry-After is
            // present as well as at least one second long.
            Assert.True(response.Headers.RetryAfter?.Delta?.TotalSeconds >= 1);
            // 400 ms lies below the time-out of 500 ms, so a request that waited for the store
            // again would fail here.
            Assert.InRange(clock.ElapsedMilliseconds, 0, 400);
        }
        using (var health = await h.Http.GetAsync("/healthz"))
            Assert.Equal("store unavailable", await health.Content.ReadAsStringAsync());

        store.Thaw();
        var back = System.Diagnostics.Stopwatch.StartNew();
        HttpStatusCode status;
        // The server may need a moment to notice that the store answers again, so the read is
        // repeated every 100 ms for up to 10 seconds. No restart or other help is given: recovery
        // must come by itself.
        do
        {
            await Task.Delay(100);
            using var response = await h.PostAsync("/reelcast/games/getscore.aspx",
                new Dictionary<string, string> { ["gameid"] = "1001", ["uid"] = "device-0001" });
            status = response.StatusCode;
        } while (status != HttpStatusCode.OK && back.Elapsed < TimeSpan.FromSeconds(10));
        Assert.Equal(HttpStatusCode.OK, status);
    }

    [Fact]
    public async Task Health_reports_what_a_save_would_meet_not_only_that_the_database_answers()
    {
        ControlledStore? store = null;
        await using (var h = await StartOnControlledAsync(s => store = s))
        {
            // The writer's last batch failed (a full disk): no save is stored until one succeeds again.
            store!.FailSaves = new SqliteException("SQLite Error 13: 'database or disk is full'.", 13);
            using (var failed = await h.PostAsync("/reelcast/games/savescore.aspx", ServerHarness.SaveForm("device-0001", 5)))
                Assert.NotEqual(HttpStatusCode.OK, failed.StatusCode);
            using (var health = await h.Http.GetAsync("/healthz"))
            {
                Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
                Assert.Contains("saves failing: ", await health.Content.ReadAsStringAsync());
                // The word comes from the exception's own message, so health passes on the cause
                // and not only the fact that saves fail.
                Assert.Contains("full", await health.Content.ReadAsStringAsync());
            }
            store.FailSaves = null;
            // The failure is over only once a save has gone through, so health is asked after this
            // one.
            await h.SaveAsync("device-0001", 5);
            Assert.Equal("OK", await h.Http.GetStringAsync("/healthz"));
        }

        // Another process holds the SQLite write lock: reads answer, saves cannot be stored.
        await using var plain = await ServerHarness.StartAsync();
        // Without pooling, disposing the connection really closes it, so the lock cannot outlive
        // this block.
        await using (var other = new SqliteConnection($"Data Source={Path.Combine(plain.Folder, "scores.db")};Pooling=False"))
        {
            await other.OpenAsync();
            await using var transaction = (SqliteTransaction)await other.BeginTransactionAsync();
            await using (var command = other.CreateCommand())
            {
                command.Transaction = transaction;
                // An update that changes nothing is enough to hold SQLite's write lock while the
                // transaction stays open.
                command.CommandText = "UPDATE board_seq SET value = value";
                await command.ExecuteNonQueryAsync();
            }
            using var health = await plain.Http.GetAsync("/healthz");
            Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
            // Health must find the lock without a save having failed first: no save is sent to
            // this server at all.
            Assert.Equal("saves blocked: another process holds the database's write lock", await health.Content.ReadAsStringAsync());
        }
        // The transaction was never committed; disposing it rolls it back and frees the lock, and
        // health must be good again without a save in between.
        Assert.Equal("OK", await plain.Http.GetStringAsync("/healthz"));
    }
}
