using Loftwick.Game.Ads;
using Loftwick.Platform.Ads;

namespace Loftwick.Game.Tests.Ads;

[Collection("Game")]
public sealed class ZoneOptionsTests
{
    // Consent is the player's own privacy answer; personal metadata only when an operator set them.
    [Theory]
    [InlineData(null, false, "0")]
    [InlineData(0, false, "0")]
    [InlineData(1, false, "1")]
    [InlineData(1, true, "1")]
    public void The_zone_network_gets_the_players_consent_and_no_made_up_profile(int? accepted, bool metadataSet, string consent)
    {
        using var rig = GameRig.ForAds(s => s.Replies["/sdk/inter.aspx"] = (200, "4~1"), a =>
        {
            a.InterstitialNetworks = new[] { 3, 4 };
            if (metadataSet) a.ZoneUserMetadata = new ZoneUserMetadata { Age = 40 };
        });
        if (accepted is { } flag) rig.World.Prefs.SetInt("isPolicyAccepted", flag);
        rig.Configured();

        var sent = rig.Networks.Zone.LastOptions!;
        Assert.True(sent.ConsentRequired);
        Assert.Equal(consent, sent.ConsentString);
        if (metadataSet) Assert.Equal(40, sent.UserMetadata!.Age);
        else Assert.Null(sent.UserMetadata);
        Assert.True(AdEngine.is_zone_configured);
    }

    [Fact]
    public void A_refused_zone_app_id_keeps_the_zone_network_off_and_the_walk_goes_on()
    {
        using var rig = GameRig.ForAds(s => s.Replies["/sdk/inter.aspx"] = (200, "4#3~1"), a =>
        {
            a.InterstitialNetworks = new[] { 3, 4 };
            a.ZoneAppId = "not-an-app-id";
        }).Configured();
        Assert.Equal(0, rig.Networks.Zone.ConfigureCalls);
        rig.Engine.fullAd();
        rig.Host.StepFrames(5);
        Assert.Equal("Reelcast", rig.Stage.FullScreen?.Network);
    }
}
