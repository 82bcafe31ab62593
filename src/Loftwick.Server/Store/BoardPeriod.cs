namespace Loftwick.Server.Store;

/// <summary>The three boards a reply carries; the numbers are stored in the database.</summary>
public enum BoardPeriod
{
    Day = 1,
    Week = 2,
    Month = 3,
}

/// <summary>A board and the earliest receipt time (Unix ms) that still counts on it.</summary>
public readonly record struct PeriodWindow(BoardPeriod Period, long FromMs)
{
    /// <summary>
    /// The day is the last 24 hours and the week the last eight days (the device counts ages in whole days,
    /// so its longest week spans eight day counts); the month is the current calendar month in UTC.
    /// </summary>
    public static PeriodWindow[] For(DateTimeOffset now)
    {
        var nowMs = now.ToUnixTimeMilliseconds();
        var utc = now.UtcDateTime;
        return
        [
            new(BoardPeriod.Day, nowMs - (long)TimeSpan.FromDays(1).TotalMilliseconds),
            new(BoardPeriod.Week, nowMs - (long)TimeSpan.FromDays(8).TotalMilliseconds),
            new(BoardPeriod.Month, new DateTimeOffset(utc.Year, utc.Month, 1, 0, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds()),
        ];
    }
}

/// <summary>Where one device stands on one board: its best, its rank, and the bests just above and below it.</summary>
public sealed record BoardPlace(ScoreRow Own, long Rank, IReadOnlyList<ScoreRow> Above, IReadOnlyList<ScoreRow> Below);

/// <summary>A player's best on one board as it now stands, with the number of the transaction that set it.</summary>
public sealed class BestChange
{
    public long Period { get; set; }
    public string Uid { get; set; } = "";
    public long NegScore { get; set; }
    public long ReceivedMs { get; set; }
    public long ScoreId { get; set; }
    public long Seq { get; set; }
}
