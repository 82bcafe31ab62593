namespace Loftwick.Game.Ads;

/// <summary>The home screen's banner switch, forwarded to the ad layer when one is running.</summary>
public static class HomeAds
{
    public static void BannerOn() => AdEngine._instance?.UnHideAds();

    public static void BannerOff() => AdEngine._instance?.HideAds();
}
