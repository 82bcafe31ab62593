namespace Loftwick.Server.Scores;

/// <summary>
/// The spans whose per-player bests a ranking reply must carry. The device counts a record's age in whole
/// days back from its own clock, so "today" is the last 24 hours and the longest week is the last eight
/// day counts. Its month is a calendar month in its own time zone, which the server does not know: every
/// month that some zone (UTC-12 to UTC+14) is in right now gets a span wide enough for all of those zones.
/// </summary>
public static class RankingWindows
{
    private static readonly TimeSpan EarliestZone = TimeSpan.FromHours(14);
    private static readonly TimeSpan LatestZone = TimeSpan.FromHours(12);

    public static IReadOnlyList<TimeSpanMs> For(DateTimeOffset now)
    {
        var nowMs = now.ToUnixTimeMilliseconds();
        var end = nowMs + 1;
        var spans = new List<TimeSpanMs>
        {
            new(nowMs - (long)TimeSpan.FromDays(1).TotalMilliseconds, end),
            new(nowMs - (long)TimeSpan.FromDays(8).TotalMilliseconds, end),
        };
        var utc = now.UtcDateTime;
        var ahead = utc + EarliestZone;
        var behind = utc - LatestZone;
        foreach (var local in ahead.Month == behind.Month ? [ahead] : new[] { ahead, behind })
        {
            var first = new DateTimeOffset(local.Year, local.Month, 1, 0, 0, 0, TimeSpan.Zero);
            var from = (first - EarliestZone).ToUnixTimeMilliseconds();
            var to = Math.Min(end, (first.AddMonths(1) + LatestZone).ToUnixTimeMilliseconds());
            spans.Add(new TimeSpanMs(from, to));
        }
        return spans;
    }
}
