/*
 * Exercises the daily board over HTTP: a result is posted, the board is read back, and some checks
 * compare the reply with what the store itself returns. SaveAsync and BoardAsync carry most of the
 * traffic, and both build on the harness, whose clock moves only when a test advances it. The
 * order of saves therefore decides ties, and the expected times are exact. Tests that take a store
 * kind run on SQLite and on Postgres, because the ranking must come out the same on both. The copy
 * test bypasses the server and works on two stores directly.
 */
using System.Net;
using Loftwick.Server.Http;
using Loftwick.Server.Scores;
using Loftwick.Server.Store;

namespace Loftwick.Server.Tests;

public sealed class DailyEndpointTests
{
    /// <summary>
    /// The expected time 12:00:02 on this date shows that the harness clock starts at noon of this
    /// day, so 2026-12-15 is yesterday and 2026-12-17 tomorrow.
    /// </summary>
    private const string Today = "2026-12-16";

    private static Dictionary<string, string> Result(string uid, int taps, long score, string day = Today, string name = "Ann") => new()
    {
        ["gameid"] = ServerHarness.Game,
        ["uid"] = uid,
        ["name"] = name,
        ["iconid"] = "2",
        ["day"] = day,
        ["taps"] = taps.ToString(),
        ["score"] = score.ToString(),
    };

    /// <summary>
    /// Posts one result, requires 200 and then advances the clock by a second. Without that step
    /// two equal results would carry the same time, and "earliest first" could not be tested.
    /// </summary>
    private static async Task SaveAsync(ServerHarness h, string uid, int taps, long score, string name, string day = Today)
    {
        using var response = await h.PostAsync(ScoreProtocol.DailySavePath, Result(uid, taps, score, day, name));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        h.Clock.Advance(TimeSpan.FromSeconds(1));
    }

    /// <summary>
    /// Splits the reply into records at six # signs and into fields at two. This works because a
    /// name or uid containing # is refused on saving. "NA" stands for an empty board. The tests
    /// read field 0 as rank, 1 as taps, 2 as score, 3 as name, 4 as icon, 5 as time and 6 as the
    /// asker's own mark.
    /// </summary>
    private static async Task<List<string[]>> BoardAsync(ServerHarness h, string uid, string day = Today)
    {
        using var response = await h.PostAsync(ScoreProtocol.DailyGetPath,
            new Dictionary<string, string> { ["gameid"] = ServerHarness.Game, ["uid"] = uid, ["day"] = day });
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var body = await response.Content.ReadAsStringAsync();
        return body == "NA" ? [] : body.Split("######").Select(r => r.Split("##")).ToList();
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task The_board_ranks_fewest_taps_then_score_then_earliest_and_keeps_each_player_s_best(string kind)
    {
        await using var db = await StoreUnderTest.CreateAsync(kind);
        // The store gets the settings' clock, so it and the server agree on the time that the test
        // advances.
        await using var h = await ServerHarness.StartAsync(s => { var clock = s.Clock; s.StoreFactory = () => db.Open(clock); });

        // The saves are one second apart from 12:00:00: Ann at :00, Bob at :01, Cy at :02, Di at
        // :03. Cy and Di tie on 8 taps and 4000 points, so only the time puts Cy first.
        await SaveAsync(h, "dev-aaaa", 9, 5000, "Ann");
        await SaveAsync(h, "dev-bbbb", 8, 3000, "Bob");
        await SaveAsync(h, "dev-cccc", 8, 4000, "Cy");
        await SaveAsync(h, "dev-dddd", 8, 4000, "Di");
        // worse than Ann's best: kept out; better than Bob's: replaces it; equal to Cy's: the earlier stays
        await SaveAsync(h, "dev-aaaa", 10, 9000, "Ann");
        await SaveAsync(h, "dev-bbbb", 8, 3500, "Bob");
        await SaveAsync(h, "dev-cccc", 8, 4000, "Cy");
        await SaveAsync(h, "dev-eeee", 3, 100, "Ed", day: "2026-12-15");

        var board = await BoardAsync(h, "dev-bbbb");

        Assert.Equal(new[] { "1 8 4000 Cy 0", "2 8 4000 Di 0", "3 8 3500 Bob 1", "4 9 5000 Ann 0" },
            board.Select(r => $"{r[0]} {r[1]} {r[2]} {r[3]} {r[6]}"));
        // Cy's time is still that of the third save, although the same result was sent again four
        // seconds later; an equal result must not refresh the time, or Di would move ahead.
        Assert.Equal("2026-12-16T12:00:02+00:00", board[0][5]);
        // The reply must not carry any player's device id, not even the asker's.
        Assert.DoesNotContain(board.SelectMany(r => r), f => f.StartsWith("dev-", StringComparison.Ordinal));
        var yesterday = Assert.Single(await BoardAsync(h, "dev-eeee", "2026-12-15"));
        Assert.Equal(new[] { "1", "3", "100", "Ed", "2" }, yesterday[..5]);
        Assert.Equal("1", yesterday[6]);
        Assert.Empty(await BoardAsync(h, "dev-aaaa", "2026-12-17"));
        // Asks the store directly, by the hashed id, since that is the form it keeps. Ann's 10
        // taps with 9000 points did not replace her 9 taps, because taps count before score.
        var place = await ((IDailyStore)db.Open()).DailyPlaceAsync(ServerHarness.Game, Today, h.Server.DeviceIds.Of("dev-aaaa"));
        Assert.Equal((9, 4L), (place!.Value.Row.Taps, place.Value.Rank));
    }

    [Fact]
    public async Task The_asker_s_own_record_follows_the_top_when_it_is_further_down()
    {
        await using var h = await ServerHarness.StartAsync();
        // These saves leave the clock still, which is harmless here: the scores 1000, 1001 and so
        // on differ, so no tie needs the time.
        for (var i = 0; i < DailyEndpoints.TopRecords; i++)
        {
            using var r = await h.PostAsync(ScoreProtocol.DailySavePath, Result($"dev-{i:0000}", 5, 1000 + i));
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        }
        // Six taps rank below every five-tap result, however high the score, so Zed lands just
        // past the top.
        await SaveAsync(h, "dev-last", 6, 99999, "Zed");

        var board = await BoardAsync(h, "dev-last");

        // The own record is added to the full top instead of taking the place of its last row, and
        // it carries its true rank, 101.
        Assert.Equal(DailyEndpoints.TopRecords + 1, board.Count);
        Assert.Equal(new[] { "101", "6", "99999", "Zed" }, board[^1][..4]);
        Assert.Equal("1", board[^1][6]);
    }

    /// <summary>
    /// Each row gives a field, a bad value and a text the reply must contain. The last two days lie
    /// just outside the accepted range: with today the 16th, the 18th is two days ahead and the
    /// 14th two days back, while the 15th is accepted elsewhere in these tests.
    /// </summary>
    public static TheoryData<string, string, string> BadFields => new()
    {
        { "gameid", "12", "gameid" },
        { "uid", "x#yz", "uid" },
        { "name", "a#b", "name" },
        { "iconid", "11", "iconid" },
        { "taps", "0", "taps" },
        { "taps", "1e3", "taps" },
        { "score", "-5", "score" },
        { "day", "16/12/2026", "yyyy-MM-dd" },
        { "day", "2026-12-18", "later than tomorrow" },
        { "day", "2026-12-14", "over" },
    };

    [Theory]
    [MemberData(nameof(BadFields))]
    public async Task A_bad_result_gets_400_with_its_reason_and_stores_nothing(string field, string value, string reason)
    {
        await using var h = await ServerHarness.StartAsync();
        var form = Result("dev-aaaa", 5, 100);
        // Only one field of an otherwise valid form is replaced, so the refusal can come from that
        // field alone.
        form[field] = value;

        using var response = await h.PostAsync(ScoreProtocol.DailySavePath, form);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains(reason, await response.Content.ReadAsStringAsync());
        Assert.Empty(await BoardAsync(h, "dev-aaaa"));
    }

    [Fact]
    public async Task A_past_board_can_be_read_and_saves_share_the_score_board_s_rate_limits()
    {
        await using var h = await ServerHarness.StartAsync(s => s.SavesPerDevicePerMinute = 1);
        // Reading has no lower limit on the day, unlike saving: a board from months ago answers as
        // empty instead of with 400.
        Assert.Empty(await BoardAsync(h, "dev-aaaa", "2026-01-01"));
        await SaveAsync(h, "dev-aaaa", 5, 100, "Ann");

        // SaveAsync moved the clock by one second only, so this second save falls in the same
        // minute and exceeds the limit of 1, even though its 4 taps would beat the first result.
        using var again = await h.PostAsync(ScoreProtocol.DailySavePath, Result("dev-aaaa", 4, 100));

        Assert.Equal(HttpStatusCode.TooManyRequests, again.StatusCode);
        Assert.True(again.Headers.RetryAfter != null);
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Copy_store_brings_the_daily_bests_along_and_can_run_again(string target)
    {
        await using var source = await StoreUnderTest.CreateAsync("sqlite");
        await using var into = await StoreUnderTest.CreateAsync(target);
        var old = source.Open();
        await old.MigrateAsync();
        var daily = (IDailyStore)old;
        await daily.SaveDailyAsync(new DailyRow { GameId = "1001", Day = Today, Uid = "dev-aaaa", Name = "Ann", Icon = 1, Taps = 7, Score = 900, ReceivedMs = 5 });
        await daily.SaveDailyAsync(new DailyRow { GameId = "1001", Day = Today, Uid = "dev-bbbb", Name = "Bob", Icon = 2, Taps = 6, Score = 100, ReceivedMs = 9 });
        ((IDisposable)old).Dispose();
        var store = into.Open();
        var output = new StringWriter();

        Assert.Equal(0, await CopyStore.RunAsync(["--from-sqlite", source.SqliteFile!], store, output, new StringWriter()));
        // The second run meets rows that are already there. It must succeed too and leave two
        // rows, not four.
        Assert.Equal(0, await CopyStore.RunAsync(["--from-sqlite", source.SqliteFile!], store, output, new StringWriter()));

        Assert.Contains("2 daily results read", output.ToString());
        var top = await ((IDailyStore)store).DailyTopAsync("1001", Today, 10);
        // The received times 9 and 5 arrive unchanged; stamping them anew while copying would
        // alter the order of later ties.
        Assert.Equal(new[] { "Bob 6 100 9", "Ann 7 900 5" }, top.Select(r => $"{r.Name} {r.Taps} {r.Score} {r.ReceivedMs}"));
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task The_board_held_in_memory_ranks_every_player_as_the_store_does_while_results_keep_coming(string kind)
    {
        await using var h = await ServerHarness.StartOnAsync(kind);
        // A fixed seed repeats the same results in each run. Taps of 5 to 8 and scores of 0 to 400
        // in hundreds give only 20 combinations for 60 players, so ties are certain and the time
        // rule is tested as well.
        var random = new Random(3);
        var store = (IDailyStore)h.Server.Store;
        for (var round = 0; round < 4; round++)
        {
            for (var p = 0; p < 60; p++)
                await SaveAsync(h, $"dev-{p:0000}", 5 + random.Next(4), random.Next(5) * 100, $"P{p}");
            // Read between the rounds, so the board is loaded early and then caught up.
            foreach (var p in new[] { 0, 17, 33, 59 })
            {
                var board = await BoardAsync(h, $"dev-{p:0000}");
                // With 60 players the asker is within the top, so the own row must be marked there
                // and not be added a second time at the end.
                var own = Assert.Single(board, r => r[6] == "1");
                var place = await store.DailyPlaceAsync(ServerHarness.Game, Today, h.Server.DeviceIds.Of($"dev-{p:0000}"));
                Assert.Equal((place!.Value.Rank.ToString(), place.Value.Row.Taps.ToString(), place.Value.Row.Score.ToString()),
                    (own[0], own[1], own[2]));
                // Ranks run 1, 2, 3 without gaps or repeats, even among players with equal taps
                // and score.
                Assert.Equal(Enumerable.Range(1, board.Count).Select(i => i.ToString()), board.Select(r => r[0]));
            }
        }
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Results_sent_at_once_are_written_together_through_the_one_writer(string kind)
    {
        await using var h = await ServerHarness.StartOnAsync(kind);
        var before = await h.ScalarAsync("SELECT value FROM board_seq");
        // The writer held up for a moment (by a lock as another server's save would take), so the results queue.
        await using var other = await ((SqlScoreStore)h.Server.Store).OpenForTestsAsync();
        var hold = await other.BeginTransactionAsync();
        await using (var command = other.CreateCommand())
        {
            command.Transaction = hold;
            // Setting the value to itself takes the lock without using up a number, so the
            // difference measured at the end counts only the server's transactions.
            command.CommandText = "UPDATE board_seq SET value = value";
            await command.ExecuteNonQueryAsync();
        }

        var sending = Task.WhenAll(Enumerable.Range(0, 60).Select(async p =>
        {
            using var response = await h.PostAsync(ScoreProtocol.DailySavePath, Result($"dev-{p:0000}", 5, p));
            return await response.Content.ReadAsStringAsync();
        }));
        // Gives the 60 requests time to reach the writer while it is blocked; committing at once
        // could let them through one by one.
        await Task.Delay(1000);
        await hold.CommitAsync();
        var replies = await sending;

        Assert.All(replies, r => Assert.Equal("SAVED 5", r));
        Assert.Equal(60, (await BoardAsync(h, "dev-0000")).Count);
        // Each transaction takes one number: fewer numbers than results means they were batched.
        Assert.InRange(await h.ScalarAsync("SELECT value FROM board_seq") - before, 1, 10);
    }
}
