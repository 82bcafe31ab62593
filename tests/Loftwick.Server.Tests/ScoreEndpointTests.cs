/*
 * Plays the game client against a harness server: forms are posted, rankings are split by
 * ServerHarness.Parse, and the store is read directly where a reply cannot show what was kept. The
 * tests address a record's fields by position: 0 is the score, 1 the name, 4 the device id, 7 the
 * receipt time, and 8 to 10 the day, week and month ranks. Each test has a server of its own whose
 * clock is moved by hand, so the age and order of saves are exact.
 */
using System.Globalization;
using System.Net;
using Loftwick.Server.Core;
using Loftwick.Server.Scores;

namespace Loftwick.Server.Tests;

public sealed class ScoreEndpointTests
{
    [Fact]
    public async Task A_save_is_confirmed_and_comes_back_as_a_ranked_record_with_the_receipt_time()
    {
        await using var h = await ServerHarness.StartAsync();
        using (var response = await h.PostAsync("/reelcast/games/savescore.aspx",
                   ServerHarness.SaveForm("device-0001", 12345, name: "  Ann Lee ", star: "2", icon: "7", date: "16.12.2026 13:00:00")))
        {
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.StartsWith("text/plain", response.Content.Headers.ContentType!.ToString());
            Assert.Equal("SAVED 12345", await response.Content.ReadAsStringAsync());
        }

        var body = await h.GetAsync("device-0001");

        // The name comes back trimmed and the time is the server's 12:00, not the 13:00 the device
        // sent; that date is found only in the stored row, as the text it was.
        Assert.Equal("12345##Ann Lee##2##7##device-0001##-##-##2026-12-16T12:00:00+00:00##1##1##1", body);
        var stored = Assert.Single(await h.Server.Store.RowsOfDeviceAsync("1001", h.Server.DeviceIds.Of("device-0001")));
        Assert.Equal("16.12.2026 13:00:00", stored.DeviceDate);
        // The time must be readable on a device with another culture; German, with its day-first
        // dates, stands for these.
        Assert.True(DateTimeOffset.TryParse(ServerHarness.Parse(body)[0][7], CultureInfo.GetCultureInfo("de-DE"),
            DateTimeStyles.None, out var read));
        Assert.Equal(h.Clock.Now, read);
    }

    [Fact]
    public async Task The_same_save_sent_again_is_confirmed_and_stored_once()
    {
        await using var h = await ServerHarness.StartAsync();
        await h.SaveAsync("device-0001", 700);
        h.Clock.Advance(TimeSpan.FromMinutes(3));
        await h.SaveAsync("device-0001", 700);
        // Only the device date differs, and that makes it a new save. The repeat before it, three
        // minutes later by the server's clock, was not one, so two rows remain of three saves.
        await h.SaveAsync("device-0001", 700, date: "12/16/2026 12:03:00 PM");

        Assert.Equal(2, (await h.Server.Store.RowsOfDeviceAsync("1001", h.Server.DeviceIds.Of("device-0001"))).Count);
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task The_same_save_under_another_name_renames_the_record_and_keeps_its_score_and_time(string kind)
    {
        await using var h = await ServerHarness.StartOnAsync(kind);
        await h.SaveAsync("device-0001", 700, name: "Ann");
        await h.SaveAsync("device-0002", 900, name: "Bo");
        var before = ServerHarness.Parse(await h.GetAsync("device-0002"));
        // Moved so that a new receipt time, if the renaming save wrongly got one, would differ in
        // field 7.
        h.Clock.Advance(TimeSpan.FromMinutes(5));

        await h.SaveAsync("device-0001", 700, name: "Annie");

        var after = ServerHarness.Parse(await h.GetAsync("device-0002"));
        Assert.Equal(["Bo", "Ann"], before.Select(r => r[1]));
        Assert.Equal(["Bo", "Annie"], after.Select(r => r[1]));
        // Score, receipt time and month rank must be unchanged by the new name.
        Assert.Equal((before[1][0], before[1][7], before[1][10]), (after[1][0], after[1][7], after[1][10]));
        Assert.Equal("Annie", Assert.Single(await h.Server.Store.RowsOfDeviceAsync("1001", h.Server.DeviceIds.Of("device-0001"))).Name);
    }

    /// <summary>
    /// Ranks count players, not saves: in the first row the rival has 9000, 5000 and 2000 above the
    /// asker's 10 this month, yet the asker is second. A save may hold only some ranks: 5000 from
    /// five days ago is the rival's best of the week, but neither of the day nor of the month.
    /// </summary>
    public static TheoryData<string, string, string, int, string> Boards => new()
    {
        // saves "name score days-ago" (device "dev-" + name), asker, top places per board, expected
        // records "name score day/week/month ranks" ("-" where the record holds none), in reply order
        {
            "one player's day, week and month bests are three records",
            "rival 9000 19|rival 100 19|rival 5000 5|rival 2000 0.25|me 10 0.25|me 5 0", "me", 10,
            "rival 9000 -/-/1|rival 5000 -/1/-|rival 2000 1/-/-|me 10 2/2/2"
        },
        {
            "ties go to the earlier save and share no rank",
            "first 500 0.3|second 500 0.2|third 900 0.1", "nobody", 10,
            "third 900 1/1/1|first 500 2/2/2|second 500 3/3/3"
        },
        {
            "the own row is the player's best, not the latest save",
            "me 800 2|me 100 0.1|rival 300 0.1", "me", 10,
            "me 800 -/1/1|rival 300 1/2/2|me 100 2/-/-"
        },
        {
            "past the top: the places just around the asker, with their ranks",
            "a 1000 2|b 900 2|c 800 2|d 700 2|e 600 2|f 500 2|g 400 2|h 300 2|i 200 2|me 450 2", "me", 2,
            "a 1000 -/1/1|b 900 -/2/2|f 500 -/6/6|me 450 -/7/7|g 400 -/8/8"
        },
        {
            "nothing this month, not even the asker's own",
            "me 800 25|rival 900 30", "me", 10, "NA"
        },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public async Task Each_board_lists_a_player_once_with_ranks_counting_players(string _, string saves, string asker, int top,
        string expected)
    {
        // 2026-12-20 12:00 UTC: the month began 19.5 days ago.
        var now = new DateTimeOffset(2026, 12, 20, 12, 0, 0, TimeSpan.Zero);
        // With two top places and one on each side of the asker, the asker at place 7 gets places
        // 1, 2, 6, 7 and 8.
        await using var h = await ServerHarness.StartAsync(s => { s.TopRecords = top; s.AroundRecords = 1; }, now);
        // Sent from the oldest to the newest, so that the clock only moves forward and a tie goes
        // to the save that really came first.
        var plan = saves.Split('|').Select(save => save.Split(' ')).Select(p => (Name: p[0], Score: long.Parse(p[1]),
            Ago: double.Parse(p[2], CultureInfo.InvariantCulture))).OrderByDescending(p => p.Ago);
        foreach (var (name, score, ago) in plan)
        {
            h.Clock.Now = now - TimeSpan.FromDays(ago);
            await h.SaveAsync("dev-" + name, score, name);
        }
        h.Clock.Now = now;

        var body = await h.GetAsync("dev-" + asker);

        // Compared as raw text, because Parse turns this reply and an empty body into the same
        // empty list.
        if (expected == "NA")
        {
            Assert.Equal("NA", body);
            return;
        }
        var records = ServerHarness.Parse(body);
        Assert.All(records, r => Assert.Equal(11, r.Length));
        // A rank the record does not hold has to arrive as white space. An empty field in the
        // middle would put "####" in the body, Parse would delete three of the four signs, and the
        // record would no longer have 11 fields.
        string Rank(string field) => field.Trim().Length == 0 ? "-" : field;
        var shown = records.Select(r => $"{r[1]} {r[0]} {Rank(r[8])}/{Rank(r[9])}/{Rank(r[10])}");
        Assert.Equal(expected.Split('|'), shown);
        // The real id is shown on the asker's own records and on no others.
        Assert.All(records, r => Assert.Equal(r[1] == asker, r[4] == "dev-" + asker));
    }

    [Fact]
    public async Task Other_players_ids_are_masked_per_game_by_the_server_s_own_key()
    {
        await using var h = await ServerHarness.StartAsync();
        await h.SaveAsync("device-0001", 500);
        await h.SaveAsync("device-0002", 400);
        // The same device saves in a second game, so that its masks in the two games can be
        // compared.
        using (var other = await h.PostAsync("/reelcast/games/savescore.aspx", ServerHarness.SaveForm("device-0001", 5, game: "2002")))
            Assert.Equal(HttpStatusCode.OK, other.StatusCode);

        var mine = ServerHarness.Parse(await h.GetAsync("device-0002"));
        var again = ServerHarness.Parse(await h.GetAsync("device-0002"));
        var otherGame = ServerHarness.Parse(await h.GetAsync("device-0002", game: "2002"));
        // An asker without saves sees both players masked, which shows that the mask of
        // device-0001 does not depend on who asks and that two devices get different ones.
        var seenByNobody = ServerHarness.Parse(await h.GetAsync("nobody-0001"));

        Assert.Matches("^h[0-9a-f]{24}$", mine[0][4]);
        Assert.Equal("device-0002", mine[1][4]);
        Assert.Equal(mine[0][4], again[0][4]);
        Assert.NotEqual(mine[0][4], otherGame[0][4]);
        Assert.Equal(mine[0][4], seenByNobody[0][4]);
        Assert.Matches("^h[0-9a-f]{24}$", seenByNobody[1][4]);
        Assert.NotEqual(seenByNobody[0][4], seenByNobody[1][4]);
        var keyFile = Path.Combine(h.Folder, BoardKey.FileName);
        Assert.Equal(32, new FileInfo(keyFile).Length);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));
        // The key's hexadecimal text must not turn up in any field of the reply.
        Assert.DoesNotContain(Convert.ToHexStringLower(await File.ReadAllBytesAsync(keyFile)), string.Join("", mine.SelectMany(r => r)));
    }

    [Fact]
    public async Task Health_start_up_get_and_unknown_paths_answer_plain_text()
    {
        var logs = new LogSink();
        await using var h = await ServerHarness.StartAsync(logs: logs);
        using (var health = await h.Http.GetAsync("/healthz"))
        {
            Assert.Equal("OK", await health.Content.ReadAsStringAsync());
            Assert.Equal(ServerVersion.Number, Assert.Single(health.Headers.GetValues(ServerVersion.Header)));
        }
        Assert.Equal($"{ServerVersion.Text} starting", logs.Lines.First());
        Assert.Matches(@"^\d+\.\d+\.\d+$", ServerVersion.Number);
        Assert.Equal("OK", await h.Http.GetStringAsync("/android/jsads1.aspx"));
        using var missing = await h.Http.GetAsync("/nothing/here.aspx");
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
        // A known path asked with the wrong method gives 405, where the unknown path above gives
        // 404.
        using var wrongMethod = await h.Http.GetAsync("/reelcast/games/savescore.aspx");
        Assert.Equal(HttpStatusCode.MethodNotAllowed, wrongMethod.StatusCode);
    }

    [Fact]
    public async Task A_cached_ranking_still_shows_the_asker_s_new_score_and_catches_up_with_others()
    {
        await using var h = await ServerHarness.StartAsync(s =>
        {
            // Overrides the harness default of 0, under which the stale ranking tested here could
            // not occur.
            s.RankingCacheSeconds = 5;
            s.AroundRecords = 0;
        });
        await h.SaveAsync("rival-dev", 300);
        // This read fills the cache. Without it the ranking after the next two saves would be
        // built afresh and already hold the 400.
        Assert.Equal(["300"], ServerHarness.Parse(await h.GetAsync("me-device")).Select(r => r[0]));

        await h.SaveAsync("other-dev", 400);
        await h.SaveAsync("me-device", 200);

        // Within the cache period: the asker's own save is there at once, another player's top place not yet.
        Assert.Equal(["300", "200"], ServerHarness.Parse(await h.GetAsync("me-device")).Select(r => r[0]));

        // Six seconds is just past the cache period of five, so the next read must include the
        // other player.
        h.Clock.Advance(TimeSpan.FromSeconds(6));
        Assert.Equal(["400", "300", "200"], ServerHarness.Parse(await h.GetAsync("me-device")).Select(r => r[0]));
    }
}
