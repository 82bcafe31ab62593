/*
 * Holds the SQLite and PostgreSQL stores to the same behaviour: migrations, ranking boards,
 * sweeping and repeated saves, plus one test of SQLite's page cache and one of a whole server on
 * PostgreSQL. Rows are dated backwards from a fixed Now and the windows are passed in, so results
 * do not depend on the day of the run. Board results come as one entry per window: index 0 is the
 * day, 1 the week, 2 the month. A database must be migrated before rows go in, and the raw SQL
 * helpers reach the same database past the store's own methods.
 */
using Dapper;
using Loftwick.Server.Core;
using Loftwick.Server.Store;

namespace Loftwick.Server.Tests;

/// <summary>The same store behaviour on SQLite and on PostgreSQL.</summary>
public sealed class StoreTests
{
    /// <summary>
    /// Milliseconds in a day, the unit of ReceivedMs.
    /// </summary>
    private const long Day = 86_400_000;
    private static readonly DateTimeOffset Now = new(2026, 12, 20, 12, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// Takes fractions: Ago(0.5) is 43,200,000 ms before Now.
    /// </summary>
    private static long Ago(double days) => Now.ToUnixTimeMilliseconds() - (long)(days * Day);
    private static PeriodWindow[] Windows => PeriodWindow.For(Now);

    /// <summary>
    /// Name, date and the other details are the same by default, so two rows with equal uid, game
    /// and score count as one save even if received at different times. Pass another date to get a
    /// separate record.
    /// </summary>
    private static ScoreRow Row(string uid, long score, long receivedMs, string game = "1001", string name = "Ann", string date = "12/16/2026 1:00:00 PM") => new()
    {
        GameId = game,
        Uid = uid,
        Name = name,
        Score = score,
        Star = 3,
        Icon = 4,
        Country = "GB",
        DeviceDate = date,
        ReceivedMs = receivedMs,
    };

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task The_schema_is_created_once_and_survives_a_restart(string kind)
    {
        await using var db = await StoreUnderTest.CreateAsync(kind);
        var store = db.Open();
        await store.MigrateAsync();
        await store.InsertAsync([Row("dev-a", 10, Ago(0.1))], Windows);

        // A second store object on the same database stands for a restart. Migrating it twice must
        // neither fail nor lose the row.
        var again = db.Open();
        await again.MigrateAsync();
        await again.MigrateAsync();

        Assert.Equal(1, await again.CountAsync());
        Assert.True(await again.PingAsync());
        // Each version is recorded exactly once, in order. A new migration has to be added to this
        // list.
        Assert.Equal([1L, 2L, 3L, 4L, 5L, 6L, 7L, 8L, 9L], await QueryAsync<long>(db, "SELECT version FROM schema_version ORDER BY version"));
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task A_database_from_a_newer_server_is_refused(string kind)
    {
        await using var db = await StoreUnderTest.CreateAsync(kind);
        await db.Open().MigrateAsync();
        // 99 lies above the highest version this code knows, 9, so migrating must stop and name
        // it.
        await ExecuteAsync(db, "INSERT INTO schema_version (version, applied_ms) VALUES (99, 0)");

        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => db.Open().MigrateAsync());
        Assert.Contains("99", error.Message);
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task An_older_database_keeps_its_records_and_gets_its_boards_filled(string kind)
    {
        await using var db = await StoreUnderTest.CreateAsync(kind);
        var old = (SqlScoreStore)db.Open();
        // Stops at schema version 2. The rows then go in by plain SQL, so only the later migration
        // can put them on boards.
        await old.MigrateToAsync(2);
        foreach (var (uid, score, at) in new[] { ("dev-a", 500L, Ago(0.5)), ("dev-a", 900L, Ago(5)), ("dev-b", 700L, Ago(15)), ("dev-c", 50L, Ago(40)) })
            await ExecuteAsync(db, "INSERT INTO scores (game_id, uid, name, score, star, icon, country, device_date, received_ms) " +
                $"VALUES ('1001', '{uid}', 'Ann', {score}, 3, 4, 'GB', 'd', {at})");

        // The migration fills the boards by the store's clock. With the real time instead of Now,
        // the rows would fall into other windows than the ones asked for below.
        var store = db.Open(new ManualClock(Now));
        await store.MigrateAsync();

        Assert.Equal(4, await store.CountAsync());
        var tops = await store.TopAsync("1001", Windows, 10);
        // The ages are 0.5, 5, 15 and 40 days. The day has only dev-a's 500; in the week dev-a's
        // 900 takes its place; the month adds dev-b's 700. The row of 40 days is on no board but
        // still counts among the four records.
        Assert.Equal(["500"], tops[0].Select(r => r.Score.ToString()));
        Assert.Equal(["900"], tops[1].Select(r => r.Score.ToString()));
        Assert.Equal(["900", "700"], tops[2].Select(r => r.Score.ToString()));
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Boards_hold_one_best_per_player_ranked_by_players_and_follow_their_windows(string kind)
    {
        await using var db = await StoreUnderTest.CreateAsync(kind);
        var store = db.Open();
        await store.MigrateAsync();
        await store.InsertAsync(
        [
            Row("dev-a", 500, Ago(0.5)),
            Row("dev-a", 700, Ago(3)),            // a's best of week and month
            Row("dev-b", 700, Ago(4)),            // same score, earlier: ahead of a
            Row("dev-c", 900, Ago(12)),           // month only
            Row("dev-d", 800, Ago(40)),           // last month: on no board
            Row("dev-e", 100, Ago(0.1), game: "2002"),
            Row("dev-f", int.MaxValue, Ago(0.2), name: "O'Hara \"; DROP TABLE scores; --"),
        ], Windows);

        var tops = await store.TopAsync("1001", Windows, 10);
        // Only the rows of 0.2 and 0.5 days are inside the day, so dev-a stands there with 500 and
        // not with its better 700 of three days ago.
        Assert.Equal(["dev-f", "dev-a"], tops[0].Select(r => r.Uid));
        Assert.Equal(["dev-f", "dev-b", "dev-a"], tops[1].Select(r => r.Uid));
        Assert.Equal(["dev-f", "dev-c", "dev-b", "dev-a"], tops[2].Select(r => r.Uid));
        Assert.Equal("O'Hara \"; DROP TABLE scores; --", tops[0][0].Name);
        // The limit of 2 applies to each board by itself and keeps the top of the order.
        Assert.Equal(["dev-f", "dev-c"], (await store.TopAsync("1001", Windows, 2))[2].Select(r => r.Uid));

        // One place per window. In the month f, c and b are ahead of a, hence rank 4, with b the
        // one neighbour above and nobody below.
        var places = await store.PlaceAsync("1001", "dev-a", Windows, around: 1);
        Assert.Equal([2L, 3L, 4L], places.Select(p => p!.Rank));
        Assert.Equal([500L, 700L, 700L], places.Select(p => p!.Own.Score));
        Assert.Equal(["dev-b"], places[2]!.Above.Select(r => r.Uid));
        Assert.Empty(places[2]!.Below);
        // A player without a record in a window gets null for it, not a rank after the last.
        Assert.All(await store.PlaceAsync("1001", "dev-d", Windows, around: 1), Assert.Null);

        // Five days on the day board is empty and b's week best has left the week; the sweep drops them.
        var later = PeriodWindow.For(Now.AddDays(5));
        // One sweep may leave work for the next, so it is repeated until it reports 0.
        while (await store.SweepAsync(later) > 0) { }
        var laterTops = await store.TopAsync("1001", later, 10);
        Assert.Empty(laterTops[0]);
        // Five days on, a's 700 is 8 days old and out of the week, so a stands there with its 500,
        // now 5.5 days old. The 700 of b is 9 days old and b has nothing newer.
        Assert.Equal(["dev-f", "dev-a"], laterTops[1].Select(r => r.Uid));
        Assert.Equal(4, laterTops[2].Count);
        Assert.Null((await store.PlaceAsync("1001", "dev-b", later, 0))[1]);
        // Sweeping changes the boards only; all seven records stay.
        Assert.Equal(7, await store.CountAsync());
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task The_same_save_again_is_stored_once_and_a_best_that_left_its_window_gives_way_to_the_next(string kind)
    {
        await using var db = await StoreUnderTest.CreateAsync(kind);
        var store = db.Open();
        await store.MigrateAsync();
        var first = Row("dev-a", 900, Ago(0.9));
        await store.InsertAsync([first, Row("dev-a", 300, Ago(0.2))], Windows);
        var again = Row("dev-a", 900, Ago(0.1));
        // The repeat comes both in a later call and twice within one batch, and neither adds a
        // record.
        await store.InsertAsync([again, Row("dev-a", 900, Ago(0.1))], Windows);

        // The repeated row ends up with the Id of the record already stored.
        Assert.Equal(first.Id, again.Id);
        Assert.Equal(2, await store.CountAsync());

        // Six hours on, the 900 of 21.6 hours ago is out of the day board; the 300 stands for a there.
        var later = PeriodWindow.For(Now.AddHours(6));
        // The first 900 is now 1.15 days old. Had the repeat renewed its received time, it would
        // be 0.35 days old and still lead the day board.
        Assert.True(await store.SweepAsync(later) > 0);
        // With nothing left to drop, a sweep reports 0, which is what lets a loop over it end.
        Assert.Equal(0, await store.SweepAsync(later));
        var places = await store.PlaceAsync("1001", "dev-a", later, 0);
        Assert.Equal([300L, 900L, 900L], places.Select(p => p!.Own.Score));

        // Same player and score, but another date text makes it a record of its own.
        await store.InsertAsync([Row("dev-a", 900, Ago(0.1), date: "another date")], later);
        Assert.Equal(3, await store.CountAsync());
    }

    [Fact]
    public async Task The_writer_s_large_page_cache_never_comes_back_to_a_reader()
    {
        await using var db = await StoreUnderTest.CreateAsync("sqlite");
        var store = (SqlScoreStore)db.Open();
        await store.MigrateAsync();
        await store.InsertAsync([Row("dev-a", 10, Ago(0.1))], Windows);
        long writerCache;
        // The writer must be disposed before the reader opens: only then can the pool offer the
        // same connection again.
        await using (var writer = await store.OpenForTestsAsync()) writerCache = await writer.ExecuteScalarAsync<long>("PRAGMA cache_size");

        // The pool would hand the connection just returned straight to the next opener.
        await using var reader = await store.OpenForTestsAsync(forWriting: false);
        // SQLite reads a negative cache_size as KiB, so the writer has 64 MiB and the reader about
        // 2 MB.
        Assert.Equal(-65_536, writerCache);
        Assert.Equal(-2000, await reader.ExecuteScalarAsync<long>("PRAGMA cache_size"));
    }

    [SkippableFact]
    public async Task The_server_runs_on_postgres_end_to_end()
    {
        await using var db = await StoreUnderTest.CreateAsync("postgres");
        await using var h = await ServerHarness.StartAsync(s =>
        {
            s.Store = StoreKind.Postgres;
            s.PostgresConnectionString = db.PostgresConnectionString;
        });
        await h.SaveAsync("device-0001", 4200, name: "Zoë");
        await h.SaveAsync("device-0002", 5100);

        var records = ServerHarness.Parse(await h.GetAsync("device-0001"));

        // The better score comes first although it was saved last.
        Assert.Equal(["5100", "4200"], records.Select(r => r[0]));
        Assert.Equal("Zoë", records[1][1]);
    }

    /// <summary>
    /// Runs the SQL text as given on a connection of its own, and reads all rows into a list before
    /// that connection closes.
    /// </summary>
    internal static async Task<List<T>> QueryAsync<T>(StoreUnderTest db, string sql)
    {
        await using var connection = await OpenRawAsync(db);
        return (await connection.QueryAsync<T>(sql)).AsList();
    }

    internal static async Task ExecuteAsync(StoreUnderTest db, string sql)
    {
        await using var connection = await OpenRawAsync(db);
        await connection.ExecuteAsync(sql);
    }

    /// <summary>
    /// Goes through a store so that the connection reaches the same file or schema as the test. The
    /// caller owns it and must dispose it.
    /// </summary>
    private static async Task<System.Data.Common.DbConnection> OpenRawAsync(StoreUnderTest db)
    {
        var store = (SqlScoreStore)db.Open();
        return await store.OpenForTestsAsync();
    }
}
