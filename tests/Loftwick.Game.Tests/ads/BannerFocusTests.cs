using Loftwick.Engine.Widgets;
using Loftwick.Platform.Ads;

namespace Loftwick.Game.Tests.Ads;

/// <summary>The keyboard ring visits only what answers a press: never the ad banner, never a panel's pointer blocker.</summary>
[Collection("Game")]
public sealed class BannerFocusTests
{
    [Fact]
    public void The_ring_never_steps_onto_the_banner_or_a_blocker()
    {
        using var rig = GameRig.ForAds(s => s.Replies["/sdk/banner.aspx"] = (200, "3"), a => a.BannerNetworks = new[] { 3 }).Configured();
        rig.Engine.UnHideAds();
        rig.Host.StepFrames(3);
        var banner = rig.Stage.Views.Single(v => v.Format == TestAdFormat.Banner);
        var strip = rig.Stage.BannerRect(banner);
        // a panel's full-screen blocker: a button with nothing bound
        var blocker = rig.World.CreateObject("Blocker");
        blocker.AddComponent(new UiCanvas { Order = 1 });
        blocker.AddComponent(new UiButton { Size = new System.Numerics.Vector2(540, 960) });
        rig.Host.StepFrames(2);

        var targets = rig.World.Focus.Targets;
        Assert.DoesNotContain(targets, t => t.Target == null && t.Rect == strip);
        Assert.DoesNotContain(targets, t => t.Target is UiButton { HasHandlers: false });
    }
}
