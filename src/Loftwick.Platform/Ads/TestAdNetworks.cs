/*
 * Builds the three networks over a single stage, each with its own settings. Because the stage is
 * shared, a full-screen Reelcast ad makes a Zone show be refused, and the reverse.
 */
using Loftwick.Engine.Core;

namespace Loftwick.Platform.Ads;

/// <summary>The three test-mode ad networks of one world and the stage they share.</summary>
public sealed class TestAdNetworks
{
    public TestAdNetworks(World world, TestAdSettings reelcast, TestAdSettings zone, TestAdSettings placement,
        IReadOnlyDictionary<string, TestAdFormat> reelcastPlacements, IEnumerable<string> rewardedZones)
    {
        // Returns the world's live stage if there is one.
        Stage = TestAdStage.For(world);
        Reelcast = new ReelcastSdk(Stage, reelcast, reelcastPlacements);
        Zone = new ZoneAdSdk(Stage, zone, rewardedZones);
        Placement = new PlacementAdSdk(Stage, placement);
    }

    public TestAdStage Stage { get; }
    public ReelcastSdk Reelcast { get; }
    public ZoneAdSdk Zone { get; }
    public PlacementAdSdk Placement { get; }
}
