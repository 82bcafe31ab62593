using Loftwick.Engine.Core;
using Loftwick.Platform.Ads;
using Loftwick.Platform.Analytics;

namespace Loftwick.Game.Ads.Reelcast;

/// <summary>
/// The adapter's ties to the ad layer above it, filled in by that layer: the live mediation (none while no
/// mediation runs), the world's test-mode networks and its analytics sink.
/// </summary>
public static class ReelcastLinks
{
    public static Func<IReelcastMediation?> Mediation { get; set; } = () => null;

    public static Func<World, TestAdNetworks> Networks { get; set; } =
        _ => throw new InvalidOperationException("The ad layer is not installed: no ad networks.");

    public static Func<World, AnalyticsSink> Sink { get; set; } =
        _ => throw new InvalidOperationException("The ad layer is not installed: no analytics sink.");
}
