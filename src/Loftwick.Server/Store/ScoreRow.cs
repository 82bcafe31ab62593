namespace Loftwick.Server.Store;

/// <summary>One stored submission. Times are milliseconds since the Unix epoch, UTC.</summary>
public sealed class ScoreRow
{
    public long Id { get; set; }
    public string GameId { get; set; } = "";
    public string Uid { get; set; } = "";
    public string Name { get; set; } = "";
    public long Score { get; set; }
    public int Star { get; set; }
    public int Icon { get; set; }
    public string Country { get; set; } = "";
    /// <summary>The date text exactly as the device sent it; kept for the record, never sent back.</summary>
    public string DeviceDate { get; set; } = "";
    public long ReceivedMs { get; set; }
}
