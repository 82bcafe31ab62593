namespace Loftwick.Game.Ads.Networks;

/// <summary>One ad network as the mediation walks it: its set-up, its banner, its interstitial, its rewarded video.</summary>
internal interface IAdNetwork
{
    void Initialise();

    void ShowBanner(bool top);

    /// <summary>The banner asked for by the top-banner call; only the zone network takes the side from it.</summary>
    void ShowBannerFromTopCall(bool top);

    /// <summary>Loads an interstitial; the mediation hears back through its fall-through.</summary>
    void RequestInterstitial();

    void ShowInterstitial();

    /// <summary>Loads a rewarded video; the mediation hears back through its fall-through.</summary>
    void RequestRewarded();

    void ShowRewarded();
}
