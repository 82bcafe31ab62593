/*
 * Holds the checked ad ids in static fields that the ad layer reads, such as the currency zone
 * handed to the test networks. Apply passes each setting through Checked with the test for its
 * form, then compares the placement ids with one another before storing them. AdLayer.Install
 * calls Apply before it builds the networks, because they take the currency zone id at
 * construction and are then kept in the world's services.
 */
using Loftwick.Engine.Core;
using Loftwick.Engine.Logging;
using Loftwick.Game.Core;

namespace Loftwick.Game.Ads;

/// <summary>
/// The ad account identifiers, class-wide, taken from the settings. A value not of its network's form is
/// refused with a log line and left empty, which keeps that network off rather than sending a bad id.
/// </summary>
public static class Constants
{
    public static string AppID = "";
    public static string InterstitialZoneID = "";
    public static string AdViewZoneID = "";
    public static string CurrencyZoneID = "";
    public static string PlacementBannerID = "";
    public static string PlacementInterstitialID = "";
    public static string PlacementRewardedID = "";

    /// <summary>
    /// Runs before the first use of the class and after the field initialisers, so a reader that
    /// comes before Apply sees the ids of a default AdSettings.
    /// </summary>
    static Constants() => Apply(new AdSettings());

    /// <summary>
    /// Goes back to the defaults, not to the last applied settings; those need a new Apply.
    /// </summary>
    [ClassStateReset]
    public static void Reset() => Apply(new AdSettings());

    public static void Apply(AdSettings s)
    {
        AppID = Checked("Ads.ZoneAppId", s.ZoneAppId, IsZoneAppId, "\"app\" and 18 lower-case hexadecimal digits");
        InterstitialZoneID = Checked("Ads.InterstitialZoneId", s.InterstitialZoneId, IsZoneId, "\"vz\" and 18 lower-case hexadecimal digits");
        AdViewZoneID = Checked("Ads.BannerZoneId", s.BannerZoneId, IsZoneId, "\"vz\" and 18 lower-case hexadecimal digits");
        CurrencyZoneID = Checked("Ads.CurrencyZoneId", s.CurrencyZoneId, IsZoneId, "\"vz\" and 18 lower-case hexadecimal digits");

        const string placementForm = "16 decimal digits, \"_\" and 16 more";
        var banner = Checked("Ads.PlacementBannerId", s.PlacementBannerId, IsPlacementId, placementForm);
        var inter = Checked("Ads.PlacementInterstitialId", s.PlacementInterstitialId, IsPlacementId, placementForm);
        var reward = Checked("Ads.PlacementRewardedId", s.PlacementRewardedId, IsPlacementId, placementForm);
        // Empty ids are skipped, so one valid id beside two empty ones counts as one app and is
        // kept. The slice cannot run short, since a non-empty id has passed the 33-character
        // check.
        var apps = new[] { banner, inter, reward }.Where(id => id.Length > 0).Select(id => id[..16]).Distinct().Count();
        if (apps > 1)
        {
            Log.Error("Ad settings refused: the placement ids name different apps (their first 16 digits differ); the placement network stays off.");
            // One mismatch clears all three, even if two of them agree.
            banner = inter = reward = "";
        }
        PlacementBannerID = banner;
        PlacementInterstitialID = inter;
        PlacementRewardedID = reward;
    }

    public static bool IsZoneAppId(string? v) => v is { Length: 21 } && v.StartsWith("app", StringComparison.Ordinal) && v[3..].All(IsLowerHex);

    public static bool IsZoneId(string? v) => v is { Length: 20 } && v.StartsWith("vz", StringComparison.Ordinal) && v[2..].All(IsLowerHex);

    /// <summary>
    /// The length test comes first and guards the index and slices: 16 + 1 + 16 = 33.
    /// </summary>
    public static bool IsPlacementId(string? v) =>
        v is { Length: 33 } && v[16] == '_' && v[..16].All(char.IsAsciiDigit) && v[17..].All(char.IsAsciiDigit);

    private static bool IsLowerHex(char c) => c is >= '0' and <= '9' or >= 'a' and <= 'f';

    // The value itself is never logged: account ids belong to the operator.
    private static string Checked(string name, string? value, Func<string?, bool> valid, string form)
    {
        // Each form test is false for null, so a value that passes is never null.
        if (valid(value)) return value!;
        Log.Error(string.IsNullOrEmpty(value)
            ? $"Ad setting {name} is missing; it must be {form}. That network is not used."
            : $"Ad setting {name} refused: it must be {form}. That network is not used.");
        return "";
    }
}
