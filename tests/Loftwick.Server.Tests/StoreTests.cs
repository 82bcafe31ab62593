using Dapper;
using Loftwick.Server.Store;

namespace Loftwick.Server.Tests;

/// <summary>The same store behaviour on SQLite and on PostgreSQL.</summary>
public sealed class StoreTests
{
    private static ScoreRow Row(string uid, long score, long receivedMs, string game = "1001", string name = "Ann") => new()
    {
        GameId = game, Uid = uid, Name = name, Score = score, Star = 3, Icon = 4, Country = "GB",
        DeviceDate = "12/16/2026 1:00:00 PM", ReceivedMs = receivedMs,
    };

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task The_schema_is_created_once_and_survives_a_restart(string kind)
    {
        await using var db = await StoreUnderTest.CreateAsync(kind);
        var store = db.Open();
        await store.MigrateAsync();
        await store.InsertAsync([Row("dev-a", 10, 1000)]);

        var again = db.Open();
        await again.MigrateAsync();
        await again.MigrateAsync();

        Assert.Equal(1, await again.CountAsync());
        Assert.True(await again.PingAsync());
        var versions = await ReadVersionsAsync(db);
        Assert.Equal([1L, 2L], versions);
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task A_database_from_a_newer_server_is_refused(string kind)
    {
        await using var db = await StoreUnderTest.CreateAsync(kind);
        await db.Open().MigrateAsync();
        await ExecuteAsync(db, "INSERT INTO schema_version (version, applied_ms) VALUES (99, 0)");

        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => db.Open().MigrateAsync());
        Assert.Contains("99", error.Message);
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Best_per_device_keeps_one_row_each_in_ranking_order_within_the_span(string kind)
    {
        await using var db = await StoreUnderTest.CreateAsync(kind);
        var store = db.Open();
        await store.MigrateAsync();
        await store.InsertAsync(
        [
            Row("dev-a", 500, 1000),
            Row("dev-a", 700, 2000),            // a's best
            Row("dev-b", 700, 1500),            // same score, earlier: ahead of a
            Row("dev-c", 900, 999),             // before the span
            Row("dev-d", 800, 5000),            // at the span's end: outside
            Row("dev-e", 100, 1000, game: "2002"),
            Row("dev-f", int.MaxValue, 4999, name: "O'Hara \"; DROP TABLE scores; --"),
        ]);

        var rows = await store.BestPerDeviceAsync("1001", 1000, 5000, 10);

        Assert.Equal(["dev-f", "dev-b", "dev-a"], rows.Select(r => r.Uid));
        Assert.Equal([(long)int.MaxValue, 700L, 700L], rows.Select(r => r.Score));
        Assert.Equal("O'Hara \"; DROP TABLE scores; --", rows[0].Name);
        Assert.Equal("12/16/2026 1:00:00 PM", rows[0].DeviceDate);
        Assert.Equal(["dev-f", "dev-b"], (await store.BestPerDeviceAsync("1001", 1000, 5000, 2)).Select(r => r.Uid));

        var own = await store.BestOfDeviceAsync("1001", "dev-a", [(0, 10_000), (0, 1500), (3000, 10_000)]);
        Assert.Equal([700L, 500L, null], own.Select(r => r?.Score));
        Assert.Equal(7, await store.CountAsync());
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

        Assert.Equal(["5100", "4200"], records.Select(r => r[0]));
        Assert.Equal("Zoë", records[1][1]);
    }

    private static async Task<List<long>> ReadVersionsAsync(StoreUnderTest db)
    {
        await using var connection = await OpenRawAsync(db);
        return (await connection.QueryAsync<long>("SELECT version FROM schema_version ORDER BY version")).AsList();
    }

    private static async Task ExecuteAsync(StoreUnderTest db, string sql)
    {
        await using var connection = await OpenRawAsync(db);
        await connection.ExecuteAsync(sql);
    }

    private static async Task<System.Data.Common.DbConnection> OpenRawAsync(StoreUnderTest db)
    {
        var store = (SqlScoreStore)db.Open();
        return await store.OpenForTestsAsync();
    }
}
