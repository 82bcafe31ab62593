using Loftwick.Engine.Core;
using Loftwick.Game.Ads;
using Loftwick.Game.Ads.Reelcast;
using Loftwick.Game.Core;

namespace Loftwick.Game.Scenes;

/// <summary>
/// The ad layer's object that survives every scene load: the Reelcast analytics reporter, the Reelcast adapter,
/// the mediation, and the ad prompts under them.
/// </summary>
public static class AdSystemObject
{
    public static SceneObject Build(World world, GameSettings settings)
    {
        var ads = settings.Ads;
        var root = world.CreateObject(AdLayer.ObjectName);
        root.SurvivesSceneLoad = true;
        root.AddComponent(new Reelcast_Analytics());
        root.AddComponent(new AdsManager
        {
            _androidGameId = ads.ReelcastGameId,
            _iOsGameId = ads.ReelcastGameId,
            _androidBannerUnitId = ads.ReelcastBannerUnitId,
            _androidInterUnitId = ads.ReelcastInterstitialUnitId,
            _androidRewardUnitId = ads.ReelcastRewardedUnitId,
        });
        root.AddComponent(new AdEngine
        {
            appid = settings.AppId,
            BannersdkArray = ads.BannerNetworks ?? new[] { 3 },
            FullsdkArray = ads.InterstitialNetworks ?? new[] { 3 },
            RewardedsdkArray = ads.RewardedNetworks ?? new[] { 3 },
        });
        AdPrompts.Build(world, root);
        return root;
    }
}
