namespace Loftwick.Platform.Ads;

public enum ZoneAdPosition { Top, Bottom }

public enum ZoneAdSize { Banner }

public enum ZoneAdOrientation { All, Portrait, Landscape }

/// <summary>A zone as the zone network reports it at the end of its configuration.</summary>
public sealed record ZoneInfo(string ZoneId, bool Rewarded);

/// <summary>An ad the zone network has ready for a zone; shown once.</summary>
public sealed class ZoneAd
{
    internal ZoneAd(string zoneId) => ZoneId = zoneId;
    public string ZoneId { get; }
    public bool Shown { get; internal set; }
}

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

/// <summary>Per-request options; none are needed in test mode.</summary>
public sealed class ZoneAdOptions;

/// <summary>What the player has told about themselves; nothing is sent that is not set.</summary>
public sealed class ZoneUserMetadata
{
    public int? Age { get; set; }
    public string? Gender { get; set; }
    public List<string> Interests { get; set; } = new();
    public double? Latitude { get; set; }
    public double? Longitude { get; set; }
    public string? ZipCode { get; set; }
    public int? HouseholdIncome { get; set; }
    public string? MaritalStatus { get; set; }
    public string? EducationLevel { get; set; }

    public bool IsEmpty =>
        Age == null && Gender == null && Interests.Count == 0 && Latitude == null && Longitude == null && ZipCode == null
        && HouseholdIncome == null && MaritalStatus == null && EducationLevel == null;
}

/// <summary>The app-wide options given with the zone network's configuration.</summary>
public sealed class ZoneAppOptions
{
    public bool ConsentRequired { get; set; }
    public string ConsentString { get; set; } = "";
    public string UserId { get; set; } = "";
    public ZoneAdOrientation AdOrientation { get; set; } = ZoneAdOrientation.All;
    public Dictionary<string, string> CustomOptions { get; } = new();
    public ZoneUserMetadata? UserMetadata { get; set; }
    public Dictionary<string, string> CustomMetadata { get; } = new();
}
