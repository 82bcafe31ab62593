namespace Loftwick.Game;

/// <summary>One row of the daily level's board as the server sends it: rank, taps, score, name, icon, receipt time, and whether it is the asker's.</summary>
public sealed record DailyRecord(int Rank, int Taps, int Score, string Name, int Icon, string Received, bool Mine);
