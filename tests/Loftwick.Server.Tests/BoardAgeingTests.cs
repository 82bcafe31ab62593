using System.Globalization;
using Loftwick.Server.Scores;
using Microsoft.Extensions.DependencyInjection;

namespace Loftwick.Server.Tests;

/// <summary>Time passes on a running server: bests that leave a board's window give way to the player's next best.</summary>
public sealed class BoardAgeingTests
{
    public static TheoryData<string, string, string, string, string> Ages()
    {
        var data = new TheoryData<string, string, string, string, string>();
        foreach (var kind in new[] { "sqlite", "postgres" })
        {
            // store, now (UTC), saves "name score days-before-now", expected "name score day/week/month ranks",
            // and which boards lose a best with no successor (rows left in bests per board)
            data.Add(kind, "2026-12-20T12:00", "me 900 1.2|rival 500 1.2|me 300 0.5|low 100 0.5",
                "me 900 -/1/1|rival 500 -/2/2|me 300 1/-/-|low 100 2/3/3", "2/3/3");
            data.Add(kind, "2026-12-20T12:00", "me 900 9|rival 500 9|me 300 3|low 100 3",
                "me 900 -/-/1|rival 500 -/-/2|me 300 -/1/-|low 100 -/2/3", "0/2/3");
            data.Add(kind, "2027-01-01T06:00", "me 900 2|rival 500 2|me 300 0.2|low 100 0.2",
                "me 900 -/1/-|rival 500 -/2/-|me 300 1/-/1|low 100 2/3/2", "2/3/2");
        }
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(Ages))]
    public async Task A_best_that_left_its_window_gives_way_to_the_player_s_next_best_and_bests_are_pruned(string kind, string at,
        string saves, string expected, string kept)
    {
        var now = DateTimeOffset.Parse(at + "Z", CultureInfo.InvariantCulture);
        await using var h = await ServerHarness.StartOnAsync(kind, s => s.AroundRecords = 1);
        var ranking = h.Server.Services.GetRequiredService<RankingService>();
        foreach (var save in saves.Split('|').Select(p => p.Split(' ')))
        {
            // Each save is seen on a board loaded at its own time, before anything aged out.
            h.Clock.Now = now - TimeSpan.FromDays(double.Parse(save[2], CultureInfo.InvariantCulture));
            await h.SaveAsync("dev-" + save[0], long.Parse(save[1]), save[0]);
            await h.GetAsync("dev-" + save[0]);
            await ranking.SweepDone;
        }

        h.Clock.Now = now;
        await h.GetAsync("dev-low");
        await ranking.SweepDone;
        var records = ServerHarness.Parse(await h.GetAsync("dev-low"));

        string Rank(string field) => field.Trim().Length == 0 ? "-" : field;
        Assert.Equal(expected.Split('|'), records.Select(r => $"{r[1]} {r[0]} {Rank(r[8])}/{Rank(r[9])}/{Rank(r[10])}"));
        var rows = new List<long>();
        for (var period = 1; period <= 3; period++) rows.Add(await h.ScalarAsync($"SELECT COUNT(*) FROM bests WHERE period = {period}"));
        Assert.Equal(kept, string.Join("/", rows));
    }
}
