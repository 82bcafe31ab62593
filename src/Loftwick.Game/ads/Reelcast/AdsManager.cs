using Loftwick.Engine.Core;
using Loftwick.Engine.Logging;
using Loftwick.Platform.Ads;

namespace Loftwick.Game.Ads.Reelcast;

/// <summary>
/// The adapter over the Reelcast network's SDK (network 3 of the mediation): initialises it, runs its
/// banner, and hands interstitial and rewarded loads and shows to its two listener objects, which report
/// back to the mediation (<see cref="IReelcastMediation"/>).
/// </summary>
public sealed class AdsManager : Component, IReelcastInitializationListener
{
    public string _androidGameId = "", _iOsGameId = "";
    public bool _testMode = true;
    public bool _enablePerPlacementMode = true;
    public string _androidBannerUnitId = "loftwick_banner", _iOsBannerUnitId = "loftwick_banner_i";
    public string _androidInterUnitId = "loftwick_inter", _iOsInterUnitId = "loftwick_inter_i";
    public string _androidRewardUnitId = "loftwick_reward", _iOsRewardUnitId = "loftwick_reward_i";
    public ReelcastBannerPosition _bannerPosition = ReelcastBannerPosition.BottomCenter;
    public BannerPos banner_pos = BannerPos.Bottom_Center;

    public string _gameId = "";
    public string _bannerId = "", _interstitialId = "", _rewardedId = "";
    public IntersitialReelcast? intersitialReelcast;
    public RewardReelcast? rewardReelcast;

    public static bool isInitializeAds;
    public static AdsManager? instance;

    [ClassStateReset]
    public static void ResetClassState()
    {
        isInitializeAds = false;
        instance = null;
    }

    /// <summary>A desktop is never an iPhone; the iOS ids are kept for a phone build.</summary>
    private const bool IsIPhone = false;

    private ReelcastSdk? _sdk;
    public ReelcastSdk Sdk => _sdk ??= ReelcastLinks.Networks(World).Reelcast;

    protected override void OnCreated()
    {
        instance ??= this;
        _bannerId = IsIPhone ? _iOsBannerUnitId : _androidBannerUnitId;
        _interstitialId = IsIPhone ? _iOsInterUnitId : _androidInterUnitId;
        _rewardedId = IsIPhone ? _iOsRewardUnitId : _androidRewardUnitId;
        // In test mode the placements' formats live in the stand-in's own table, as a dashboard would hold them.
        Sdk.SetPlacement(_bannerId, TestAdFormat.Banner);
        Sdk.SetPlacement(_interstitialId, TestAdFormat.Interstitial);
        Sdk.SetPlacement(_rewardedId, TestAdFormat.Rewarded);
        intersitialReelcast = new IntersitialReelcast(Sdk, _interstitialId, _rewardedId);
        rewardReelcast = new RewardReelcast(Sdk, _interstitialId, _rewardedId);
    }

    public void InitializeAds()
    {
        // one start at a time: a banner asked for while the first start runs must not start a second
        if (isInitializeAds || Sdk.IsInitializing) return;
        _gameId = IsIPhone ? _iOsGameId : _androidGameId;
        Sdk.Initialize(_gameId, _testMode, _enablePerPlacementMode, this);
    }

    public void OnInitializationComplete()
    {
        isInitializeAds = true;
        // a banner asked for while the network was starting is shown now that it can be
        if (ReelcastLinks.Mediation() is { WantsReelcastBanner: true } engine) engine.UnHideAds();
    }

    public void OnInitializationFailed(string error, string message) =>
        Log.Warn($"Reelcast initialisation failed ({error}: {message}); it is tried again at the next ad request.");

    public void ShowBanner(BannerPos position)
    {
        if (!isInitializeAds) { InitializeAds(); return; }
        if (position != banner_pos)
        {
            banner_pos = position;
            if (Sdk.Banner.IsLoaded) Sdk.Banner.Hide(destroy: true);
            LoadBanner();
            return;
        }
        if (Sdk.Banner.IsLoaded) { Sdk.Banner.Show(_bannerId, null, null, null); return; }
        LoadBanner();
    }

    public void LoadBanner()
    {
        SetBannerPosition(banner_pos);
        Sdk.Banner.Load(_bannerId, OnBannerLoaded, OnBannerError);
    }

    // The screen that asked still wants it: shown now rather than at the screen's next ask.
    private void OnBannerLoaded()
    {
        if (ReelcastLinks.Mediation() is { WantsReelcastBanner: true }) Sdk.Banner.Show(_bannerId, null, null, null);
    }

    private void OnBannerError(string message) => ReelcastLinks.Mediation()?.Banner_load_failed();

    public void SetBannerPosition(BannerPos position)
    {
        if (position == BannerPos.Top_Center) _bannerPosition = ReelcastBannerPosition.TopCenter;
        else if (position == BannerPos.Bottom_Center) _bannerPosition = ReelcastBannerPosition.BottomCenter;
        Sdk.Banner.SetPosition(_bannerPosition);
    }

    public void HideBanner()
    {
        if (Sdk.Banner.IsLoaded) Sdk.Banner.Hide(destroy: false);
    }

    public void LoadInterstitial() => intersitialReelcast?.LoadAd();
    public void ShowInterstitial() => intersitialReelcast?.ShowAd();
    public void LoadRewarded() => rewardReelcast?.LoadAd();
    public void ShowRewarded() => rewardReelcast?.ShowAd();
}
