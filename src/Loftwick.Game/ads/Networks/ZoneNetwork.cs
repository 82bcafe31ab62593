namespace Loftwick.Game.Ads;

/// <summary>Network 4: the zone network, set up once per run; its full-screen ads arrive through the mediation's zone callbacks.</summary>
internal sealed class ZoneNetwork(AdEngine engine) : IAdNetwork
{
    public const int Id = 4;

    public void Initialise()
    {
        if (!AdEngine.is_zone_configured) engine.ConfigureAds();
    }

    public void ShowBanner(bool top)
    {
        if (AdEngine.is_zone_configured) engine.RequestBannerAd(top);
    }

    public void ShowBannerFromTopCall(bool top) => ShowBanner(top);

    public void RequestInterstitial() => engine.RequestFullad();

    public void ShowInterstitial()
    {
        if (engine.Ad_interstitial == null) return;
        engine.Zone.Show(engine.Ad_interstitial);
        engine.Ad_interstitial = null;
    }

    public void RequestRewarded() => engine.RequestvideoAd();

    public void ShowRewarded()
    {
        if (engine.Ad == null) return;
        engine.Zone.Show(engine.Ad);
        engine.Ad = null;
    }
}
