namespace Loftwick.Platform.Ads;

/// <summary>A zone as the zone network reports it at the end of its configuration.</summary>
public sealed record ZoneInfo(string ZoneId, bool Rewarded);
