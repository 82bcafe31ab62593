/*
 * Checks the time spans that RankingWindows.For returns for a given moment: one day, eight days,
 * then one or two months, all ending one millisecond past now.
 */
using Loftwick.Server.Scores;

namespace Loftwick.Server.Tests;

public sealed class RankingWindowsTests
{
    /// <summary>
    /// The explicit offset keeps the machine's own time zone out of the parse.
    /// </summary>
    private static DateTimeOffset Utc(string text) => DateTimeOffset.Parse(text + "+00:00");

    /// <summary>
    /// At 10:00 UTC on 31 December it is midnight on 1 January in UTC+14, so a second span begins;
    /// at 12:00 UTC on 1 January UTC-12 gets there too, and the December span goes.
    /// </summary>
    [Theory]
    // now (UTC), expected month spans as "from .. to" (UTC)
    [InlineData("2026-12-16T12:00:00", "2026-11-30T10:00:00 .. now")]
    [InlineData("2026-12-31T09:59:59", "2026-11-30T10:00:00 .. now")]
    // UTC+14 is in January already, UTC-12 still in December.
    [InlineData("2026-12-31T10:00:00", "2026-12-31T10:00:00 .. now|2026-11-30T10:00:00 .. now")]
    [InlineData("2027-01-01T11:59:59", "2026-12-31T10:00:00 .. now|2026-11-30T10:00:00 .. now")]
    [InlineData("2027-01-01T12:00:00", "2026-12-31T10:00:00 .. now")]
    public void Month_spans_cover_every_time_zone_s_current_month(string now, string expected)
    {
        var at = Utc(now);

        var spans = RankingWindows.For(at);

        Assert.Equal(at.AddDays(-1).ToUnixTimeMilliseconds(), spans[0].FromMs);
        Assert.Equal(at.AddDays(-8).ToUnixTimeMilliseconds(), spans[1].FromMs);
        Assert.All(spans, s => Assert.Equal(at.ToUnixTimeMilliseconds() + 1, s.ToMs));
        var months = spans.Skip(2).Select(s =>
            DateTimeOffset.FromUnixTimeMilliseconds(s.FromMs).UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss") + " .. now");
        Assert.Equal(expected, string.Join("|", months));
    }
}
