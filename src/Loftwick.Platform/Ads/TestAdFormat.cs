/*
 * Separates banner strips from full-screen ads; only Rewarded has a countdown.
 */
namespace Loftwick.Platform.Ads;

public enum TestAdFormat { Banner, Interstitial, Rewarded }

