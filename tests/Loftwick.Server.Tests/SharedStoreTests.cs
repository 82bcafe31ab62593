/*
 * Covers two ways in which records cross from one store to another. The first test runs two
 * servers on one PostgreSQL schema and checks that a save through either shows on both boards,
 * with and without a ranking cache. The second fills a SQLite file, runs CopyStore into a fresh
 * store of either kind, and checks exit codes, printed counts, the copied fields and the rebuilt
 * boards.
 */
using Loftwick.Server.Core;
using Loftwick.Server.Store;

namespace Loftwick.Server.Tests;

/// <summary>Several servers on one database, and copying a SQLite file into another store.</summary>
public sealed class SharedStoreTests
{
    [SkippableTheory]
    [InlineData(0)]
    [InlineData(2)]
    public async Task Two_servers_on_one_postgres_database_serve_the_same_board(double cacheSeconds)
    {
        // Declared before the servers because await using disposes in reverse order: both servers
        // stop before their schema is dropped.
        await using var db = await StoreUnderTest.CreateAsync("postgres");
        void OnPostgres(ServerSettings s)
        {
            s.Store = StoreKind.Postgres;
            s.PostgresConnectionString = db.PostgresConnectionString;
            s.RankingCacheSeconds = cacheSeconds;
        }
        await using var a = await ServerHarness.StartAsync(OnPostgres);
        await using var b = await ServerHarness.StartAsync(OnPostgres);
        await a.SaveAsync("device-0001", 300);
        // This read also gives b a board holding only 300, which the later saves must replace.
        Assert.Equal(["300"], ServerHarness.Parse(await b.GetAsync("device-0002")).Select(r => r[0]));

        // Once each has its boards in memory, a save through one still shows through the other.
        await b.SaveAsync("device-0002", 500);
        await a.SaveAsync("device-0003", 400);
        if (cacheSeconds > 0)
        {
            // Within the cache period the asker's own save shows at once, another's top place may wait.
            Assert.Contains("500", ServerHarness.Parse(await a.GetAsync("device-0002")).Select(r => r[0]));
            // Each server has its own clock, so both must move. With a cache of 2 seconds they
            // jump 3, past the period, without a real wait.
            a.Clock.Advance(TimeSpan.FromSeconds(cacheSeconds + 1));
            b.Clock.Advance(TimeSpan.FromSeconds(cacheSeconds + 1));
        }
        foreach (var server in new[] { a, b })
        {
            var records = ServerHarness.Parse(await server.GetAsync("device-0001"));
            Assert.Equal(["500", "400", "300"], records.Select(r => r[0]));
            // Column 0 of a parsed record is the score and column 10 the rank.
            Assert.Equal(["1", "2", "3"], records.Select(r => r[10]));
        }
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Copy_store_copies_every_record_once_and_can_run_again(string target)
    {
        await using var source = await StoreUnderTest.CreateAsync("sqlite");
        await using var into = await StoreUnderTest.CreateAsync(target);
        var file = source.SqliteFile!;
        // Taken once, so that the received times can be compared exactly after the copy.
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var old = source.Open();
        await old.MigrateAsync();
        // One recent record, one 90 days old and one of another game: together they show that the
        // copy takes all records, not just those on a board.
        await old.InsertAsync(
        [
            new ScoreRow { GameId = "1001", Uid = "device-0001", Name = "Ann", Score = 900, Star = 3, Icon = 2, DeviceDate = "d1", ReceivedMs = now - 1000 },
            new ScoreRow { GameId = "1001", Uid = "device-0002", Name = "Zoë", Score = 800, Star = 2, Icon = 5, Country = "DE", DeviceDate = "d2", ReceivedMs = now - 90L * 86_400_000 },
            new ScoreRow { GameId = "2002", Uid = "device-0001", Name = "Ann", Score = 5, Star = 1, Icon = 1, DeviceDate = "d3", ReceivedMs = now },
        ], PeriodWindow.For(DateTimeOffset.UtcNow));
        ((IDisposable)old).Dispose();
        // MigrateAsync is not called on the target here, so the copy has to cope with a database
        // that has no tables yet.
        var store = into.Open();
        var output = new StringWriter();
        var errors = new StringWriter();

        Assert.Equal(0, await CopyStore.RunAsync(["--from-sqlite", file], store, output, errors));
        // The second run finds the same three records in place and must still end with 0.
        Assert.Equal(0, await CopyStore.RunAsync(["--from-sqlite", file], store, output, errors));
        // Wrong usage and a missing file both end with 2.
        Assert.Equal(2, await CopyStore.RunAsync(["--from-sqlite"], store, output, errors));
        Assert.Equal(2, await CopyStore.RunAsync(["--from-sqlite", file + ".missing"], store, output, errors));

        // Two lines in all: the two failed runs add nothing to the normal output.
        Assert.Equal("copy-store: 3 records read, 3 copied, 0 already there\ncopy-store: 3 records read, 0 copied, 3 already there\n",
            output.ToString().ReplaceLineEndings("\n"));
        Assert.Contains("usage:", errors.ToString());
        Assert.Equal(3, await store.CountAsync());
        var zoe = Assert.Single(await store.RowsOfDeviceAsync("1001", "device-0002"));
        // The received time must stay the old one. A copy that stamped the current time would put
        // this record on the boards.
        Assert.Equal(("Zoë", 800L, 2, 5, "DE", "d2", now - 90L * 86_400_000),
            (zoe.Name, zoe.Score, zoe.Star, zoe.Icon, zoe.Country, zoe.DeviceDate, zoe.ReceivedMs));
        // Records still inside a board's window are on it; the old one only in the records.
        var tops = await store.TopAsync("1001", PeriodWindow.For(DateTimeOffset.UtcNow), 10);
        Assert.All(tops, top => Assert.Equal(["device-0001"], top.Select(r => r.Uid)));
    }
}
