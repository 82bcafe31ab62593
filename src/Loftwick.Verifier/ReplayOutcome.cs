namespace Loftwick.Verifier;

/// <summary>
/// What a proof gave: the run's score and star (a daily level's score and taps) when it was replayed to its
/// end, else why it was refused.
/// </summary>
public sealed record ReplayOutcome(bool Replayed, int Score, int Star, string Reason, int Taps = 0)
{
    public static ReplayOutcome Refused(string reason) => new(false, 0, 0, reason);

    /// <summary>One line: "OK score star" or "REFUSED reason" (what crosses from a replay's own load context).</summary>
    public string ToLine() => Replayed ? $"OK {Score} {Star} {Taps}" : "REFUSED " + Reason;

    public static ReplayOutcome FromLine(string line)
    {
        var parts = line.Split(' ', 4);
        return parts is ["OK", var s, var t, var n] && int.TryParse(s, out var score) && int.TryParse(t, out var star) && int.TryParse(n, out var taps)
            ? new ReplayOutcome(true, score, star, "", taps)
            : Refused(line.StartsWith("REFUSED ", StringComparison.Ordinal) ? line[8..] : "replay failed: " + line);
    }
}
