namespace Loftwick.Game;

/// <summary>The home screen's banner switch, forwarded to the ad layer when one is running.</summary>
public static class HomeAds
{
    public static void BannerOn() { }

    public static void BannerOff() { }
}
