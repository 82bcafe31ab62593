using Loftwick.Engine.Core;
using Loftwick.Engine.Widgets;
using Loftwick.Game.Ads;

namespace Loftwick.Game.Tests.Ads;

[Collection("Game")]
public sealed class PromptTests
{
    private static SceneObject Prompt(GameRig rig, string name) => rig.World.FindObjectIncludingInactive(name)!;

    private static string Percent(SceneObject prompt) => prompt.FindChild("PERCENTAGE")!.GetComponent<UiLabel>()!.Text;

    [Fact]
    public void Loading_prompt_counts_up_each_frame_and_closes_itself_after_fifteen_seconds()
    {
        using var rig = GameRig.ForAds().Configured();
        var prompt = Prompt(rig, "VideoLoadingPrompt");
        var bar = prompt.FindChild("loading")!.GetComponent<UiSprite>()!;

        // Frames needed at the fixed step for the running sum to reach 15 s, summed as the prompt sums it.
        var frames = 0;
        for (var t = 0f; t < 15f; t += GameTime.FixedStep) frames++;

        prompt.SetActive(true); // the first frame's progress shows at once
        Assert.Equal("0%", Percent(prompt));
        Assert.Equal(GameTime.FixedStep / 15f, bar.FillAmount, 5);
        rig.Host.StepFrames(60);
        Assert.Equal("6%", Percent(prompt)); // 61 frames: 6.78 %, cut toward zero
        rig.Host.StepFrames(frames - 61);
        Assert.True(prompt.ActiveSelf);
        Assert.Equal("100%", Percent(prompt));
        rig.Host.StepFrames(1);
        Assert.False(prompt.ActiveSelf);

        prompt.SetActive(true); // shown again: from the start
        Assert.Equal("0%", Percent(prompt));
    }

    [Fact]
    public void A_delivered_video_hides_the_loading_prompt_and_stops_its_progress()
    {
        using var rig = GameRig.ForAds().Configured();
        var prompt = Prompt(rig, "VideoLoadingPrompt");
        rig.Engine.videoAd();
        Assert.True(prompt.ActiveSelf);
        rig.Host.StepFrames(3);
        Assert.False(prompt.ActiveSelf);
        var shown = Percent(prompt);
        rig.Host.StepFrames(30);
        Assert.Equal(shown, Percent(prompt));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_interstitial_prompt_shows_only_with_internet(bool reachable, bool shown)
    {
        using var rig = GameRig.ForAds(s => s.Replies["/sdk/inter.aspx"] = (200, "")).Configured();
        rig.IsReachable = reachable;
        rig.Engine.fullAd(); // no list: nothing closes it but its own progress
        Assert.Equal(shown, Prompt(rig, "InterLoadingPrompt").ActiveSelf);
        rig.Host.StepSeconds(15.1f);
        Assert.False(Prompt(rig, "InterLoadingPrompt").ActiveSelf);
    }

    // The level's interstitial slot opened its prompt and the ad server never answered: the player goes home,
    // and the prompt does not come along. A prompt left open on its own screen still times out as before.
    [Theory]
    [InlineData("InterLoadingPrompt")]
    [InlineData("VideoLoadingPrompt")]
    public void A_loading_prompt_closes_when_its_scene_is_left(string name)
    {
        using var rig = GameRig.ForAds(s => s.Replies["/sdk/inter.aspx"] = (500, "")).Configured();
        rig.World.Scenes.LoadNow("Level1");
        rig.Host.StepFrames(1);
        Prompt(rig, name).SetActive(true);
        rig.Host.StepSeconds(1);
        Assert.True(Prompt(rig, name).ActiveSelf);
        rig.World.Scenes.Load("Home");
        rig.Host.StepFrames(1);
        Assert.Equal("Home", rig.World.Scenes.ActiveName);
        Assert.False(Prompt(rig, name).ActiveSelf);
    }

    [Fact]
    public void Two_prompt_switchers_both_react_and_a_disabled_one_stops_listening()
    {
        using var rig = GameRig.ForAds().Configured();
        var other = rig.World.CreateObject("OtherPrompts");
        var sorry = rig.World.CreateObject("OtherSorry", other);
        sorry.SetActive(false);
        var second = other.AddComponent(new AdLoading { SorryPrompt = sorry });
        rig.Host.StepFrames(1);

        rig.IsReachable = false;
        rig.Engine.videoAd();
        Assert.True(Prompt(rig, "SorryPrompt").ActiveSelf);
        Assert.True(sorry.ActiveSelf);
        Assert.NotSame(second, AdLoading.instance); // the first one to start stays the instance

        sorry.SetActive(false);
        second.Enabled = false;
        rig.Engine.videoAd();
        Assert.False(sorry.ActiveSelf);
    }

    [Fact]
    public void The_switcher_survives_scene_loads()
    {
        using var rig = GameRig.ForAds().Configured();
        rig.World.Scenes.LoadNow("Home");
        rig.World.Scenes.LoadNow("MainMenu");
        rig.Host.StepFrames(1);
        Assert.Same(AdLoading.instance, rig.World.FindFirst<AdLoading>());
        Assert.NotNull(AdEngine._instance);
        Assert.False(AdEngine._instance!.IsDestroyed);
    }
}
