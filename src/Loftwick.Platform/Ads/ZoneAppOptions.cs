/*
 * Carries the app-wide choices passed to ZoneAdSdk.Configure, which keeps this same object as
 * LastOptions, so later changes to it show there too.
 */
namespace Loftwick.Platform.Ads;

/// <summary>The app-wide options given with the zone network's configuration.</summary>
public sealed class ZoneAppOptions
{
    public bool ConsentRequired { get; set; }
    public string ConsentString { get; set; } = "";
    public string UserId { get; set; } = "";
    public ZoneAdOrientation AdOrientation { get; set; } = ZoneAdOrientation.All;
    /// <summary>
    /// Starts empty and is filled in place, as it has no setter.
    /// </summary>
    public Dictionary<string, string> CustomOptions { get; } = new();
    public ZoneUserMetadata? UserMetadata { get; set; }
    public Dictionary<string, string> CustomMetadata { get; } = new();
}
