using Loftwick.Game.Ads;
using Loftwick.Game.Core;
using Loftwick.Platform.Ads;

namespace Loftwick.Game.Tests.Ads;

[Collection("Game")]
public sealed class ZoneOptionsTests
{
    // Consent is the player's own privacy answer; personal metadata only when an operator set them.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_zone_network_gets_the_players_consent_and_no_made_up_profile(bool acceptedBefore, bool metadataSet)
    {
        using var rig = GameRig.ForAds(s => s.Replies["/sdk/inter.aspx"] = (200, "4~1"), a =>
        {
            a.InterstitialNetworks = new[] { 3, 4 };
            if (metadataSet) a.ZoneUserMetadata = new ZoneUserMetadata { Age = 40 };
        }, policyAccepted: acceptedBefore);
        if (!acceptedBefore)
        {
            // a first launch: nothing leaves the program while the privacy policy waits for an answer
            rig.Host.StepFrames(35);
            Assert.Empty(rig.AdServer.Requests);
            Assert.Equal("", rig.Engine.deviceId);
            Assert.Equal(0, rig.Networks.Zone.ConfigureCalls);
            Assert.Equal(0, rig.Networks.Reelcast.InitializeCalls);
            // accepted, as the shell's accept button stores it: the same run starts the ad layer with the consent
            PrefCodec.SetFlag(rig.World.Prefs, PrefKeys.IsPolicyAccepted, true);
        }
        rig.Configured();

        Assert.Equal(4, rig.AdServer.Requests.Count);
        Assert.NotEqual("", rig.Engine.deviceId);
        var sent = rig.Networks.Zone.LastOptions!;
        Assert.True(sent.ConsentRequired);
        Assert.Equal("1", sent.ConsentString);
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
