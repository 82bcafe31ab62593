namespace Loftwick.Server.Scores;

/// <summary>One span of receipt times, [FromMs, ToMs), in Unix milliseconds.</summary>
public readonly record struct TimeSpanMs(long FromMs, long ToMs);
