/*
 * Names the banner sides that AdsManager maps to ReelcastBannerPosition.
 */
namespace Loftwick.Game.Ads.Reelcast;

public enum BannerPos { Top_Center = 0, Bottom_Center = 1 }
