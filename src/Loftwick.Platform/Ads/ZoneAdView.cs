namespace Loftwick.Platform.Ads;

/// <summary>A banner view the zone network placed on screen.</summary>
public sealed class ZoneAdView
{
    internal ZoneAdView(string zoneId, ZoneAdPosition position)
    {
        ZoneId = zoneId;
        Position = position;
    }

    public string ZoneId { get; }
    public ZoneAdPosition Position { get; }
    public bool IsDestroyed { get; internal set; }
    internal TestAdView? View { get; set; }
}
