namespace Loftwick.Platform.Analytics;

/// <summary>One analytics event as it was recorded.</summary>
public sealed record AnalyticsEvent(DateTimeOffset Time, string Name, IReadOnlyDictionary<string, object?> Parameters);
