/*
 * Guards the mediation's zone calls with state the mediation keeps: banners need ZoneConfigured,
 * and a full-screen show needs an ad already held from an earlier request.
 */
namespace Loftwick.Game.Ads.Networks;

/// <summary>Network 4: the zone network, set up once per run; its full-screen ads arrive through the mediation's zone callbacks.</summary>
internal sealed class ZoneNetwork(IAdMediation engine) : IAdNetwork
{
    public const int Id = 4;

    public void Initialise()
    {
        if (!engine.ZoneConfigured) engine.ConfigureAds();
    }

    public void ShowBanner(bool top)
    {
        // A banner asked for before set-up is dropped, not remembered.
        if (engine.ZoneConfigured) engine.RequestBannerAd(top);
    }

    public void ShowBannerFromTopCall(bool top) => ShowBanner(top);

    public void RequestInterstitial() => engine.RequestFullad();

    public void ShowInterstitial()
    {
        if (engine.ZoneInterstitial == null) return;
        engine.Zone.Show(engine.ZoneInterstitial);
        // Clearing the slot makes each ad good for one show; the next show does nothing until the
        // slot is filled again.
        engine.ZoneInterstitial = null;
    }

    public void RequestRewarded() => engine.RequestvideoAd();

    public void ShowRewarded()
    {
        if (engine.ZoneVideo == null) return;
        engine.Zone.Show(engine.ZoneVideo);
        engine.ZoneVideo = null;
    }
}
