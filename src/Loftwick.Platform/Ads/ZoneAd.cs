namespace Loftwick.Platform.Ads;

/// <summary>An ad the zone network has ready for a zone; shown once.</summary>
public sealed class ZoneAd
{
    internal ZoneAd(string zoneId) => ZoneId = zoneId;
    public string ZoneId { get; }
    public bool Shown { get; internal set; }
}
