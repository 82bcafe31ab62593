namespace Loftwick.Verifier;

/// <summary>What a proof gave: the run's score and star when it was replayed to its end, else why it was refused.</summary>
public sealed record ReplayOutcome(bool Replayed, int Score, int Star, string Reason)
{
    public static ReplayOutcome Refused(string reason) => new(false, 0, 0, reason);

    /// <summary>One line: "OK score star" or "REFUSED reason" (what crosses from a replay's own load context).</summary>
    public string ToLine() => Replayed ? $"OK {Score} {Star}" : "REFUSED " + Reason;

    public static ReplayOutcome FromLine(string line)
    {
        var parts = line.Split(' ', 3);
        return parts is ["OK", var s, var t] && int.TryParse(s, out var score) && int.TryParse(t, out var star)
            ? new ReplayOutcome(true, score, star, "")
            : Refused(line.StartsWith("REFUSED ", StringComparison.Ordinal) ? line[8..] : "replay failed: " + line);
    }
}
