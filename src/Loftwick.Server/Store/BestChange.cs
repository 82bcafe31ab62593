namespace Loftwick.Server.Store;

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
