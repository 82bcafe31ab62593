using System.Globalization;
using System.Net;

namespace Loftwick.Server.Tests;

public sealed class ScoreEndpointTests
{
    [Fact]
    public async Task A_save_comes_back_as_an_eight_field_record_with_the_receipt_time()
    {
        await using var h = await ServerHarness.StartAsync();
        using (var response = await h.PostAsync("/reelcast/games/savescore.aspx",
                   ServerHarness.SaveForm("device-0001", 12345, name: "  Ann Lee ", star: "2", icon: "7", date: "16.12.2026 13:00:00")))
        {
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.StartsWith("text/plain", response.Content.Headers.ContentType!.ToString());
        }

        var body = await h.GetAsync("device-0001");

        Assert.Equal("12345##Ann Lee##2##7##device-0001##-##-##2026-12-16T12:00:00+00:00", body);
        Assert.Contains("##device-0001##", body);
        var stored = Assert.Single(await h.Server.Store.RowsOfDeviceAsync("1001", "device-0001"));
        Assert.Equal("16.12.2026 13:00:00", stored.DeviceDate);
        Assert.True(DateTimeOffset.TryParse(ServerHarness.Parse(body)[0][7], CultureInfo.GetCultureInfo("de-DE"),
            DateTimeStyles.None, out var read));
        Assert.Equal(h.Clock.Now, read);
    }

    public static TheoryData<int, int?, string> ReplyCases => new()
    {
        // others saved, own place among them (1-based, null: no own record), expectation
        { 0, null, "NA" },
        { 1, null, "one" },
        { 12, null, "twelve" },
        { 14, 15, "own beyond the tenth place" },
    };

    [Theory]
    [MemberData(nameof(ReplyCases))]
    public async Task The_reply_lists_records_in_ranking_order(int others, int? ownPlace, string _)
    {
        await using var h = await ServerHarness.StartAsync();
        for (var i = 0; i < others; i++)
        {
            await h.SaveAsync($"other-{i:00}", 10_000 - i * 100);
            h.Clock.Advance(TimeSpan.FromSeconds(1));
        }
        if (ownPlace is { } place)
            await h.SaveAsync("me-device", 10_000 - (place - 1) * 100 + 50);

        var body = await h.GetAsync("me-device");

        var records = ServerHarness.Parse(body);
        if (others == 0 && ownPlace is null)
        {
            Assert.Equal("NA", body);
            return;
        }
        Assert.Equal(others + (ownPlace is null ? 0 : 1), records.Count);
        Assert.All(records, r => Assert.Equal(8, r.Length));
        Assert.All(records, r => Assert.All(r, f => Assert.NotEqual("", f)));
        var scores = records.Select(r => long.Parse(r[0])).ToList();
        Assert.Equal(scores.OrderByDescending(s => s), scores);
        if (ownPlace is { } p)
            Assert.Equal("me-device", records[p - 1][4]);
    }

    [Fact]
    public async Task Ties_put_the_earlier_submission_first_and_an_empty_name_still_fills_its_field()
    {
        await using var h = await ServerHarness.StartAsync();
        await h.SaveAsync("first-dev", 500, name: "");
        h.Clock.Advance(TimeSpan.FromSeconds(1));
        await h.SaveAsync("second-dev", 500);
        await h.SaveAsync("third-dev", 900);

        var records = ServerHarness.Parse(await h.GetAsync("nobody-dev"));

        Assert.Equal(["third-dev", "first-dev", "second-dev"], records.Select(r => r[4]));
        Assert.Equal("Player", records[1][1]);
    }

    [Fact]
    public async Task Each_player_keeps_the_best_of_today_the_last_eight_days_and_the_month()
    {
        // 2026-12-20 12:00 UTC: the month began 19.5 days ago.
        await using var h = await ServerHarness.StartAsync(now: new DateTimeOffset(2026, 12, 1, 0, 0, 0, TimeSpan.Zero));
        await h.SaveAsync("rival-dev", 9000);              // Dec 1: best of the month only
        await h.SaveAsync("rival-dev", 100);               // beaten the same day: never sent
        h.Clock.Now = new DateTimeOffset(2026, 12, 15, 12, 0, 0, TimeSpan.Zero);
        await h.SaveAsync("rival-dev", 5000);              // 5 days before "now": best of eight days
        h.Clock.Now = new DateTimeOffset(2026, 12, 20, 6, 0, 0, TimeSpan.Zero);
        await h.SaveAsync("rival-dev", 2000);              // today's best
        await h.SaveAsync("me-device", 10);
        h.Clock.Now = new DateTimeOffset(2026, 12, 20, 12, 0, 0, TimeSpan.Zero);
        await h.SaveAsync("me-device", 5);

        var records = ServerHarness.Parse(await h.GetAsync("me-device"));

        Assert.Equal(["9000", "5000", "2000", "10"], records.Select(r => r[0]));

        // A month later nothing of December is in any span, not even the asker's own.
        h.Clock.Now = new DateTimeOffset(2027, 2, 2, 12, 0, 0, TimeSpan.Zero);
        Assert.Equal("NA", await h.GetAsync("me-device"));
    }

    [Fact]
    public async Task A_bounded_reply_keeps_every_span_s_top_and_the_asker_s_own_record()
    {
        await using var h = await ServerHarness.StartAsync(s => s.MaxRecords = 10,
            now: new DateTimeOffset(2026, 12, 1, 6, 0, 0, TimeSpan.Zero));
        for (var i = 0; i < 20; i++) await h.SaveAsync($"old-{i:00}", 100_000 + i); // month only, all high
        h.Clock.Now = new DateTimeOffset(2026, 12, 20, 12, 0, 0, TimeSpan.Zero);
        for (var i = 0; i < 20; i++) await h.SaveAsync($"new-{i:00}", 1000 + i);
        await h.SaveAsync("me-device", 1);

        var records = ServerHarness.Parse(await h.GetAsync("me-device"));

        Assert.Equal(10, records.Count);
        Assert.Contains(records, r => r[4] == "new-19");
        Assert.Contains(records, r => r[4] == "old-19");
        Assert.Equal("me-device", records[^1][4]);
    }

    [Fact]
    public async Task Health_start_up_get_and_unknown_paths_answer_plain_text()
    {
        await using var h = await ServerHarness.StartAsync();
        Assert.Equal("OK", await h.Http.GetStringAsync("/healthz"));
        Assert.Equal("OK", await h.Http.GetStringAsync("/android/jsads1.aspx"));
        using var missing = await h.Http.GetAsync("/nothing/here.aspx");
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
        using var wrongMethod = await h.Http.GetAsync("/reelcast/games/savescore.aspx");
        Assert.Equal(HttpStatusCode.MethodNotAllowed, wrongMethod.StatusCode);
    }

    [Fact]
    public async Task A_cached_ranking_still_shows_the_asker_s_new_score_and_catches_up_with_others()
    {
        await using var h = await ServerHarness.StartAsync(s => s.RankingCacheSeconds = 5);
        await h.SaveAsync("rival-dev", 300);
        Assert.Equal(["300"], ServerHarness.Parse(await h.GetAsync("me-device")).Select(r => r[0]));

        await h.SaveAsync("me-device", 200);
        await h.SaveAsync("other-dev", 100);

        // Within the cache period: the asker's own save is there at once, another player's not yet.
        Assert.Equal(["300", "200"], ServerHarness.Parse(await h.GetAsync("me-device")).Select(r => r[0]));

        h.Clock.Advance(TimeSpan.FromSeconds(6));
        var deadline = DateTime.UtcNow.AddSeconds(10);
        List<string> scores;
        do
        {
            scores = ServerHarness.Parse(await h.GetAsync("me-device")).Select(r => r[0]).ToList();
            if (scores.Count == 3) break;
            await Task.Delay(20);
        } while (DateTime.UtcNow < deadline);
        Assert.Equal(["300", "200", "100"], scores);
    }
}
