/*
 * Shows a banner through the adapter that NetworkOf returns for bannerId, and keeps the caller's
 * wish in is_banner so that a later configuration reply can act on it. A failed load goes to
 * RotateBanner, which steps through bannerPriority, wrapping at the end, and sets up the network
 * it lands on. Zone views collect in arrayList and the current placement view sits in adView;
 * HideAds clears the wish and takes both down, along with the Reelcast banner.
 */
using Loftwick.Game.Ads.Networks;
using Loftwick.Game.Ads.Reelcast;
using Loftwick.Platform.Ads;

namespace Loftwick.Game.Ads;

/// <summary>The ad mediation's banner: shown on the network of the walk, rotated on failure, hidden on every network.</summary>
public sealed partial class AdEngine
{
    public void UnHideAds() => Safely(nameof(UnHideAds), () =>
    {
        if (isRemoveAds) return;
        // Asked before the list came, the wish is kept: the banner reply shows it when it arrives.
        is_banner = true;
        if (bannerPriority.Count == 0) return;
        NetworkOf(bannerId)?.ShowBanner(false);
    });

    public void UnHideAds(bool Top) => Safely(nameof(UnHideAds), () =>
    {
        if (isRemoveAds) return;
        is_banner = true;
        if (bannerPriority.Count == 0) return;
        NetworkOf(bannerId)?.ShowBannerFromTopCall(Top);
    });

    public void HideAds() => Safely(nameof(HideAds), () =>
    {
        is_banner = false;
        if (arrayList.Count > 0) Destroy_adview();
        adView?.Dispose();
        // Reelcast is asked only once its ads are initialised, so hiding before set-up makes no
        // adapter call.
        if (AdsManager.isInitializeAds) ReelcastNetwork.Call("hide the banner", m => m.HideBanner());
    });

    public void Banner_load_failed() => Safely(nameof(Banner_load_failed), RotateBanner);

    private void RotateBanner()
    {
        change_bannerPriority();
        init_banner(bannerId);
    }

    private int change_bannerPriority()
    {
        if (bannerPriority.Count == 0) return bannerId;
        // With the list [3, 6] the index goes 0, 1, 0 over two failures, so the id goes 3, 6, 3; a
        // list of one lands on the same network again.
        if (bannerPriorityIndex < bannerPriority.Count - 1) bannerPriorityIndex++;
        else bannerPriorityIndex = 0;
        bannerId = bannerPriority[bannerPriorityIndex];
        return bannerId;
    }

    internal void RequestBannerAd(bool top) =>
        Zone.RequestAdView(Constants.AdViewZoneID, ZoneAdSize.Banner, top ? ZoneAdPosition.Top : ZoneAdPosition.Bottom, new ZoneAdOptions());

    private void Destroy_adview()
    {
        foreach (var v in arrayList) Zone.DestroyAdView(v);
        arrayList.Clear();
    }

    public void LoadBanner(PlacementAdPosition position) => Safely(nameof(LoadBanner), () =>
    {
        adView?.Dispose();
        var view = Placement.CreateBannerView(Constants.PlacementBannerID, 50);
        view.RegisterWith(Object);
        adView = view;
        currentAdViewPosition = position;
        view.Loaded += () => view.Show(position);
        view.Failed += error =>
        {
            // A late failure of a view already replaced must not drop the newer one from adView.
            if (adView == view) adView = null;
            Safely("placement banner failed", RotateBanner);
        };
        view.Load();
    });

    public void ChangePosition() => Safely(nameof(ChangePosition), () =>
    {
        currentAdViewPosition = currentAdViewPosition switch
        {
            PlacementAdPosition.Custom => PlacementAdPosition.Top,
            PlacementAdPosition.Top => PlacementAdPosition.Bottom,
            _ => PlacementAdPosition.Custom,
        };
        if (adView == null) return;
        if (currentAdViewPosition == PlacementAdPosition.Custom) adView.Show(100f);
        else adView.Show(currentAdViewPosition);
    });
}
