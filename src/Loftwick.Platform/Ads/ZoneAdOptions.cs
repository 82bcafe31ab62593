namespace Loftwick.Platform.Ads;

/// <summary>Per-request options; none are needed in test mode.</summary>
public sealed class ZoneAdOptions;
