using Loftwick.Engine.Logging;
using Loftwick.Game.Ads.Reelcast;

namespace Loftwick.Game.Ads.Networks;

/// <summary>Network 3: the Reelcast adapter (<see cref="AdsManager"/>); without a live adapter each call is a logged no-op.</summary>
internal sealed class ReelcastNetwork(IAdMediation engine) : IAdNetwork
{
    public const int Id = 3;

    public void Initialise() => Call("initialise", m => m.InitializeAds());

    public void ShowBanner(bool top) =>
        Call("show a banner", m => m.ShowBanner(top ? BannerPos.Top_Center : BannerPos.Bottom_Center));

    public void ShowBannerFromTopCall(bool top) => ShowBanner(true);

    public void RequestInterstitial()
    {
        if (!Call("load an interstitial", m => m.LoadInterstitial())) engine.showAfterResponse(false);
    }

    public void ShowInterstitial() => Call("show an interstitial", m => m.ShowInterstitial());

    public void RequestRewarded()
    {
        if (!Call("load a rewarded video", m => m.LoadRewarded())) engine.showVideoAfterResponse(false);
    }

    public void ShowRewarded() => Call("show a rewarded video", m => m.ShowRewarded());

    /// <summary>Runs a call on the adapter; false (and a log line) when there is none.</summary>
    public static bool Call(string what, Action<AdsManager> call)
    {
        if (AdsManager.instance is not { IsDestroyed: false } m)
        {
            Log.Warn($"Ad layer: no Reelcast adapter to {what}.");
            return false;
        }
        call(m);
        return true;
    }
}
