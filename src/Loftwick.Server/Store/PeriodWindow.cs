namespace Loftwick.Server.Store;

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
