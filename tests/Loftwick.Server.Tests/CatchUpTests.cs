/*
 * Tests how the ranking service brings its in-memory boards up to date with the store. A wrapper
 * around the SQLite store counts the rows and full reads asked of it and can slow board reads
 * down, which shows whether concurrent readers share one catch-up and whether a slow one holds
 * them up. The last test fills a store before the server starts and checks that the boards are
 * loaded without any request.
 */
using Loftwick.Server.Scores;
using Loftwick.Server.Store;
using Microsoft.Extensions.DependencyInjection;

namespace Loftwick.Server.Tests;

/// <summary>Many saves the boards have not seen yet, then many readers at once.</summary>
public sealed class CatchUpTests
{
    /// <summary>
    /// The burst leaves 300 saves on three boards, 900 changes. A limit of 50,000 lets them be read
    /// as changes, with no full read; a limit of 100 is passed, so the boards are reloaded once.
    /// </summary>
    [Theory]
    [InlineData(50_000, 0)]
    [InlineData(100, 1)]
    public async Task After_a_burst_of_saves_concurrent_gets_share_one_catch_up(int reloadAbove, int fullReads)
    {
        // Assigned when the server calls the factory during start, so it may be used only after
        // StartAsync has returned.
        ControlledStore? counting = null;
        await using var h = await ServerHarness.StartAsync(s => s.StoreFactory = () =>
            counting = new ControlledStore(new SqliteScoreStore(Path.Combine(s.DataFolder, "scores.db"), fullSync: false, clock: s.Clock)));
        var ranking = h.Server.Services.GetRequiredService<RankingService>();
        ranking.ReloadAbove = reloadAbove;
        // Long enough for a loaded machine: what is tested here is the sharing, not the wait.
        ranking.CatchUpWait = TimeSpan.FromSeconds(10);
        // One save and one read load the boards first, so the burst is a backlog to catch up on
        // and not part of the first load.
        await h.SaveAsync("device-0000", 1);
        await h.GetAsync("device-0000");

        // The burst, one transaction per save, behind the boards' back.
        const int burst = 300;
        var windows = PeriodWindow.For(h.Clock.Now);
        for (var i = 1; i <= burst; i++)
            await h.Server.Store.InsertAsync([new ScoreRow
            {
                GameId = ServerHarness.Game, Uid = h.Server.DeviceIds.Of($"device-{i:0000}"), Name = "P", Score = 10 * i, Star = 1, Icon = 1,
                DeviceDate = "d", ReceivedMs = h.Clock.Now.ToUnixTimeMilliseconds(),
            }], windows);
        // Reset after the burst, so only reads caused by the gets below are counted. The delay
        // then keeps the first catch-up running while the other readers arrive.
        counting!.Reset();
        counting.BoardReadDelay = TimeSpan.FromMilliseconds(40);

        var replies = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => h.GetAsync($"device-{100 + i:0000}")));

        foreach (var (reply, i) in replies.Select((r, i) => (ServerHarness.Parse(r), i)))
        {
            // The best score is 10 times 300.
            Assert.Equal("3000", reply[0][0]);
            var own = Assert.Single(reply, r => r[4] == $"device-{100 + i:0000}");
            // Device 100 scored 1000 and the 200 devices above it scored more, so its rank is 300
            // - 100 - 0 + 1 = 201.
            Assert.Equal($"{burst - 100 - i + 1}", own[10]);
        }
        // Each reader reading the whole backlog itself would be 40 times the backlog.
        var probe = reloadAbove < 3 * burst ? reloadAbove + 1 : 0;
        // The bound allows the backlog twice over, 1802 rows, plus 101 for finding out that the
        // limit of 100 is passed. Forty separate catch-ups would read about 36,000.
        Assert.InRange(counting.ChangeRows, 1, 2 * (3 * burst + 1) + probe);
        Assert.Equal(fullReads, counting.FullReads);
    }

    [Fact]
    public async Task A_slow_catch_up_does_not_hold_readers_who_get_the_boards_as_they_stand_with_their_own_best()
    {
        ControlledStore? counting = null;
        await using var h = await ServerHarness.StartAsync(s => s.StoreFactory = () =>
            counting = new ControlledStore(new SqliteScoreStore(Path.Combine(s.DataFolder, "scores.db"), fullSync: false, clock: s.Clock)));
        await h.SaveAsync("device-0001", 500);
        await h.GetAsync("device-0001");
        // Set once the boards are loaded and before the second save, so the delay falls on the
        // catch-up for that save.
        counting!.BoardReadDelay = TimeSpan.FromSeconds(3);
        await h.SaveAsync("device-0002", 700);

        var clock = System.Diagnostics.Stopwatch.StartNew();
        var replies = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => h.GetAsync("device-0002")));

        // The limit is half of one delayed read, so no reader can have waited for the catch-up to
        // finish.
        Assert.InRange(clock.ElapsedMilliseconds, 0, 1500);
        // 700 is not on the loaded boards yet, but the player who made it must still see it, in
        // its place above 500.
        Assert.All(replies, r => Assert.Equal(["700", "500"], ServerHarness.Parse(r).Select(f => f[0])));
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task The_boards_of_every_game_are_read_at_start_before_the_first_request(string kind)
    {
        await using var db = await StoreUnderTest.CreateAsync(kind);
        var now = new DateTimeOffset(2026, 12, 16, 12, 0, 0, TimeSpan.Zero);
        var store = db.Open();
        await store.MigrateAsync();
        foreach (var (game, players) in new[] { ("1001", 3), ("2002", 1), ("3003", 2) })
            for (var p = 0; p < players; p++)
                await store.InsertAsync([new ScoreRow
                {
                    // Each player has one row, received a second before the server's clock time,
                    // so it counts in the day, week and month windows alike.
                    GameId = game, Uid = $"dev-{p:0000}", Name = "P", Score = p, Star = 1, Icon = 1, DeviceDate = "d",
                    ReceivedMs = now.ToUnixTimeMilliseconds() - 1000,
                }], PeriodWindow.For(now));

        // The server opens the database filled above and runs at the same fixed time, which keeps
        // those rows inside their windows.
        await using var h = await ServerHarness.StartAsync(s => { var clock = s.Clock; s.StoreFactory = () => db.Open(clock); }, now);

        // No request has been sent, so whatever the boards hold was loaded at start. 1001:3/3/3
        // means three players on each of the game's three boards.
        var held = h.Server.Services.GetRequiredService<RankingService>().BoardSizes().OrderBy(b => b.GameId)
            .Select(b => $"{b.GameId}:{string.Join("/", b.Sizes)}");
        Assert.Equal(["1001:3/3/3", "2002:1/1/1", "3003:2/2/2"], held);
    }
}
