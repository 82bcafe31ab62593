using Loftwick.Platform.Ads;

namespace Loftwick.Game.Core;

/// <summary>
/// The "Ads" section of the game settings: ad account identifiers, the networks this build supports per
/// format, and how each test-mode network behaves on this desktop. The ids below are test-mode values of
/// our own; an operator replaces them with the real accounts.
/// </summary>
public sealed class AdSettings
{
    /// <summary>Reelcast network: game id and placement ids (any non-empty text).</summary>
    public string ReelcastGameId { get; set; } = "7357001";
    public string ReelcastBannerUnitId { get; set; } = "loftwick_banner";
    public string ReelcastInterstitialUnitId { get; set; } = "loftwick_inter";
    public string ReelcastRewardedUnitId { get; set; } = "loftwick_reward";

    /// <summary>Zone network: "app" + 18 lower-case hex digits, zones "vz" + 18.</summary>
    public string ZoneAppId { get; set; } = "app7e57ad0000000000a1";
    public string InterstitialZoneId { get; set; } = "vz7e57ad0000000001a1";
    public string BannerZoneId { get; set; } = "vz7e57ad0000000002b2";
    public string CurrencyZoneId { get; set; } = "vz7e57ad0000000003c3";

    /// <summary>Personal data for the zone network, sent only when an operator sets it; none by default.</summary>
    public ZoneUserMetadata? ZoneUserMetadata { get; set; }

    /// <summary>Placement network: 16 digits, "_", 16 digits; the first 16 are the same in all three.</summary>
    public string PlacementBannerId { get; set; } = "7357000000000001_7357000000000011";
    public string PlacementInterstitialId { get; set; } = "7357000000000001_7357000000000012";
    public string PlacementRewardedId { get; set; } = "7357000000000001_7357000000000013";

    /// <summary>Networks this build supports per format; ids outside them are dropped from the server's lists.</summary>
    public int[] BannerNetworks { get; set; } = { 3 };
    public int[] InterstitialNetworks { get; set; } = { 3 };
    public int[] RewardedNetworks { get; set; } = { 3 };

    /// <summary>Package name and product name sent to the ad-configuration server.</summary>
    public string PackageName { get; set; } = "com.loftwick.game";
    public string AppName { get; set; } = "Loftwick";

    /// <summary>Test-mode behaviour per network (3, 4 and 6).</summary>
    public TestAdSettings Reelcast { get; set; } = new();
    public TestAdSettings Zone { get; set; } = new();
    public TestAdSettings Placement { get; set; } = new();
}
