namespace Loftwick.Server.Store;

/// <summary>A player's best of one day's daily level. Times are milliseconds since the Unix epoch, UTC.</summary>
public sealed class DailyRow
{
    public string GameId { get; set; } = "";
    /// <summary>The level's UTC date, "yyyy-MM-dd".</summary>
    public string Day { get; set; } = "";
    public string Uid { get; set; } = "";
    public string Name { get; set; } = "";
    public int Icon { get; set; }
    public int Taps { get; set; }
    public long Score { get; set; }
    public long ReceivedMs { get; set; }
    /// <summary>The number of the transaction that last changed it (the boards' catch-up).</summary>
    public long Seq { get; set; }
}
