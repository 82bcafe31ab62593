namespace Loftwick.Server.Store;

/// <summary>A save as it waits for its proof to be replayed: the record it would become, the proof, its state.</summary>
public sealed class ProofRow
{
    public long Id { get; set; }
    public string GameId { get; set; } = "";
    public string Uid { get; set; } = "";
    public string Name { get; set; } = "";
    public long Score { get; set; }
    public int Star { get; set; }
    public int Icon { get; set; }
    public string Country { get; set; } = "";
    public string DeviceDate { get; set; } = "";
    public long ReceivedMs { get; set; }
    public string Proof { get; set; } = "";
    public ProofState State { get; set; }
    /// <summary>Why it was refused (never the proof itself).</summary>
    public string Reason { get; set; } = "";
    public long ClaimedMs { get; set; }

    /// <summary>0: a run for the score boards; 1: a daily level's result (<see cref="Day"/>, <see cref="Taps"/>).</summary>
    public int Kind { get; set; }
    public string Day { get; set; } = "";
    public int Taps { get; set; }

    public const int RunKind = 0, DailyKind = 1;

    /// <summary>A daily result kept with its proof; the date text holds day and taps, so a resend is the same save.</summary>
    public static ProofRow Of(DailyRow row, string proof, ProofState state, string reason) => new()
    {
        Kind = DailyKind,
        GameId = row.GameId,
        Uid = row.Uid,
        Name = row.Name,
        Score = row.Score,
        Icon = row.Icon,
        Day = row.Day,
        Taps = row.Taps,
        DeviceDate = $"daily {row.Day} {row.Taps}",
        ReceivedMs = row.ReceivedMs,
        Proof = proof,
        State = state,
        Reason = reason,
    };

    /// <summary>The daily result it becomes once proven.</summary>
    public DailyRow ToDailyRow() => new()
    {
        GameId = GameId,
        Day = Day,
        Uid = Uid,
        Name = Name,
        Icon = Icon,
        Taps = Taps,
        Score = Score,
        ReceivedMs = ReceivedMs,
    };

    public static ProofRow Of(ScoreRow row, string proof, ProofState state, string reason) => new()
    {
        GameId = row.GameId,
        Uid = row.Uid,
        Name = row.Name,
        Score = row.Score,
        Star = row.Star,
        Icon = row.Icon,
        Country = row.Country,
        DeviceDate = row.DeviceDate,
        ReceivedMs = row.ReceivedMs,
        Proof = proof,
        State = state,
        Reason = reason,
    };

    /// <summary>The record it becomes once proven: received when it was saved, so the date rules are those of the save.</summary>
    public ScoreRow ToScoreRow() => new()
    {
        GameId = GameId,
        Uid = Uid,
        Name = Name,
        Score = Score,
        Star = Star,
        Icon = Icon,
        Country = Country,
        DeviceDate = DeviceDate,
        ReceivedMs = ReceivedMs,
    };
}
