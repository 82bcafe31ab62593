namespace Loftwick.Game;

/// <summary>The home screen's banner switch, forwarded to the ad layer when one is running.</summary>
public static class HomeAds
{
    public static void BannerOn() => Ads.AdEngine._instance?.UnHideAds();

    public static void BannerOff() => Ads.AdEngine._instance?.HideAds();
}
