/*
 * Follows a rewarded video from the press of "VidzoButton" on the home screen to the coins in the
 * "Total_money" preference. HomeRig prepares a configured game standing on that screen; the tests
 * then press, step frames so the ad callbacks arrive, and close the ad early or after its
 * countdown. A watched video raises AdEngine.earnedReward, which opens the congratulation prompt,
 * and its "okBtn" is pressed before the money is checked. Other tests cover the back key, a video
 * in the interstitial slot, offers that find no video and the prompt's languages.
 */
using Loftwick.Engine.Input;
using Loftwick.Engine.Widgets;
using Loftwick.Game.Ads;
using Loftwick.Game.Ads.Reelcast;
using Loftwick.Game.Scenes;
using Loftwick.Game.Shell;
using Loftwick.Game.Tests.Lang;
using Loftwick.Platform.Ads;

namespace Loftwick.Game.Tests.Ads;

/// <summary>
/// Sharing the collection keeps these tests from running in parallel with others in it, which would
/// disturb statics such as AdEngine.earnedReward and vantor_engine.is_show_prompt.
/// </summary>
[Collection("Game")]
public sealed class RewardFlowTests
{
    /// <summary>
    /// The video's countdown is cut to half a second, so stepping 0.6 seconds counts as watched
    /// through and a few frames count as skipped.
    /// </summary>
    private static GameRig HomeRig(string scene = "Home", string inter = "3~1", string video = "3")
    {
        var rig = GameRig.ForAds(s =>
        {
            s.Replies["/sdk/inter.aspx"] = (200, inter);
            s.Replies["/sdk/reward.aspx"] = (200, video);
        }, a => a.Reelcast.VideoSeconds = 0.5f).Configured();
        // Another scene name gets the same home screen builder, so the name is the one thing that
        // differs when the reward amounts are compared.
        if (scene != "Home") rig.World.Scenes.Register(scene, HomeScene.Build);
        rig.World.Scenes.LoadNow(scene);
        rig.Host.StepFrames(2);
        return rig;
    }

    /// <summary>
    /// Looks at inactive objects too, so a prompt's label can be read while the prompt is closed.
    /// </summary>
    private static string Label(GameRig rig, string name) =>
        rig.World.FindObjectIncludingInactive(name)!.GetComponent<UiLabel>()!.Text;

    /// <summary>
    /// The reported text, unit and step together with a trailing space, is held in the
    /// "AdUnitID_ANDROID" parameter.
    /// </summary>
    private static IEnumerable<string> Reports(GameRig rig) => rig.Sink.Recent
        .Where(e => e.Name == "Reelcast Ads Callback").Select(e => (string)e.Parameters["AdUnitID_ANDROID"]!);

    // The home screen pays the full reward; a token coin elsewhere (the scene is named "Home", not "home").
    [Theory]
    [InlineData("Home", 50)]
    [InlineData("home", 1)]
    [InlineData("Level1", 1)]
    public void A_watched_video_pays_once_through_the_congratulation_prompt(string scene, int amount)
    {
        using var rig = HomeRig(scene);
        Assert.Equal("0", Label(rig, "homeCoinsLbl"));
        rig.Host.Tap("VidzoButton");
        rig.Host.StepFrames(3);
        Assert.Equal("Loading,Loaded", rig.EventLine);
        Assert.Equal(TestAdFormat.Rewarded, rig.Stage.FullScreen!.Format);

        // Past the half-second countdown, so closing the ad now counts as completed.
        rig.Host.StepSeconds(0.6f);
        rig.CloseFullScreenAd(); // run to the end, then closed
        // A second watched-through report for the same offer pays nothing more.
        AdsManager.instance!.rewardReelcast!.OnReelcastAdsShowComplete("loftwick_reward", ReelcastShowCompletionState.Completed);
        rig.Host.StepFrames(2);

        Assert.True(rig.World.FindObject("VideoAddCongoPrompt") != null);
        // The prompt already names the amount, 50 on "Home" and 1 elsewhere; the stored total and
        // the coin label are checked after the claim.
        Assert.Equal(amount.ToString(), Label(rig, "videoAmount"));
        rig.Host.Tap("okBtn");
        rig.Host.StepFrames(3);
        Assert.Null(rig.World.FindObject("VideoAddCongoPrompt"));
        Assert.Equal(amount, rig.World.Prefs.GetInt("Total_money"));
        Assert.Equal(amount.ToString(), Label(rig, "homeCoinsLbl"));
        // The claim has to lower the flag, because a raised flag is what opens the prompt.
        Assert.False(AdEngine.earnedReward);

        // ShowComplete stands here twice, once from closing the ad and once from the report made
        // by hand above: both are logged, yet the total shows a single payment.
        Assert.Equal(new[]
        {
            "loftwick_reward :Load ", "loftwick_reward :OnReelcastAdsAdLoaded ", "loftwick_reward :Show ",
            "loftwick_reward :OnReelcastAdsShowStart ", "loftwick_reward :OnReelcastAdsShowComplete ",
            "loftwick_reward :OnReelcastAdsShowComplete ",
        }, Reports(rig));
    }

    [Fact]
    public void A_skipped_video_pays_nothing_and_reports_no_completion()
    {
        using var rig = HomeRig();
        rig.Host.Tap("VidzoButton");
        rig.Host.StepFrames(3);
        // Three frames are far less than the half second the video needs.
        rig.CloseFullScreenAd(); // well before the countdown ends
        rig.Host.StepFrames(3);
        Assert.Null(rig.World.FindObject("VideoAddCongoPrompt"));
        Assert.False(AdEngine.earnedReward);
        Assert.True(rig.Engine.rewardedAd); // still waiting for a watched video of this offer
        Assert.DoesNotContain(Reports(rig), r => r.Contains("ShowComplete"));
    }

    // The back key closes a full-screen ad as its close button would, and the home screen under it stays as it was.
    [Theory]
    [InlineData(0.1f, 0)]  // closed early: a skipped video
    [InlineData(0.7f, 50)] // closed after the countdown: watched through
    public void The_back_key_closes_the_video_like_its_close_button(float watchSeconds, int coins)
    {
        using var rig = HomeRig();
        rig.Host.Tap("VidzoButton");
        rig.Host.StepFrames(3);
        Assert.NotNull(rig.Stage.FullScreen);
        rig.Host.StepSeconds(watchSeconds);
        rig.Host.PressKey(Key.Escape);
        rig.Host.StepFrames(3);

        Assert.Null(rig.Stage.FullScreen);
        // The key must go to the ad alone; if the home screen had also taken it, its own prompt
        // would be open or the screen would be gone.
        Assert.False(vantor_engine.is_show_prompt);
        Assert.NotNull(rig.World.FindObject("Home"));
        Assert.Equal(coins > 0, rig.World.FindObject("VideoAddCongoPrompt") != null);
        // The prompt exists just in the watched case, so there is nothing to claim after a skip
        // and the total stays 0.
        if (coins > 0) rig.Host.Tap("okBtn");
        rig.Host.StepFrames(2);
        Assert.Equal(coins, rig.World.Prefs.GetInt("Total_money"));

        // With no ad up, the back key is the home screen's again.
        rig.Host.PressKey(Key.Escape);
        rig.Host.StepFrames(2);
        // Either result shows that the home screen took the key: it opened its prompt or it was
        // left.
        Assert.True(vantor_engine.is_show_prompt || rig.World.FindObject("Home") == null);
    }

    [Fact]
    public void The_back_key_closes_an_interstitial()
    {
        using var rig = HomeRig();
        rig.Engine.fullAd();
        rig.Host.StepFrames(3);
        Assert.Equal(TestAdFormat.Interstitial, rig.Stage.FullScreen!.Format);
        rig.Host.PressKey(Key.Escape);
        rig.Host.StepFrames(2);
        Assert.Null(rig.Stage.FullScreen);
        // Closed after three frames, the interstitial still counts as completed, unlike a video
        // closed that early.
        Assert.Contains("Reelcast closed loftwick_inter Completed", rig.Stage.Journal);
        Assert.False(vantor_engine.is_show_prompt);
    }

    [Fact]
    public void A_video_in_the_interstitial_slot_pays_nothing()
    {
        // The part after "~" picks the format on network 3: "3~1" opened an interstitial in the
        // test above, and "3~2" opens a rewarded video from the same fullAd call.
        using var rig = HomeRig(inter: "3~2", video: "3#3");
        rig.Engine.fullAd();
        rig.Host.StepFrames(3);
        Assert.Equal(TestAdFormat.Rewarded, rig.Stage.FullScreen!.Format);
        // Watched to the end on purpose: a missing reward then comes from the slot and not from a
        // skip, and the completion is still reported.
        rig.Host.StepSeconds(0.6f);
        rig.CloseFullScreenAd();
        rig.Host.StepFrames(3);
        Assert.Null(rig.World.FindObject("VideoAddCongoPrompt"));
        Assert.Equal(0, rig.World.Prefs.GetInt("Total_money"));
        Assert.Contains("loftwick_reward :OnReelcastAdsShowComplete ", Reports(rig));
    }

    // No list to walk (the server gave none, or none of its networks is in this build): the press says so.
    [Theory]
    [InlineData("")]
    [InlineData("99")]
    public void An_offer_with_no_video_to_ask_for_shows_a_short_note_that_goes_by_itself(string video)
    {
        using var rig = HomeRig(video: video);
        rig.Host.Tap("VidzoButton");
        rig.Host.StepFrames(1);
        var note = rig.World.FindObject(AdPrompts.NoVideoNoteName);
        Assert.NotNull(note);
        Assert.Equal(EnglishText.Of("ads.no_video"), note!.GetComponentsInChildren<UiLabel>().Single().Text);
        Assert.Equal("", rig.EventLine); // no loading prompt, no sorry prompt
        // Outlasts the note, which has to go without a press.
        rig.Host.StepSeconds(3);
        Assert.Null(rig.World.FindObject(AdPrompts.NoVideoNoteName));
        // the screen under it kept working: the offer can be pressed again
        rig.Host.Tap("VidzoButton");
        // Checked with no frame stepped, so the second press must bring the note up at once.
        Assert.NotNull(rig.World.FindObject(AdPrompts.NoVideoNoteName));
    }

    [Fact]
    public void Every_network_failing_closes_the_loading_prompt_and_opens_the_sorry_prompt()
    {
        // Set up without HomeRig, which has no way to make the rewarded ad fail. The server's
        // default video list is "3", so this single failure uses up the whole list.
        using var rig = GameRig.ForAds(ads: a => a.Reelcast.FailRewarded = true).Configured();
        rig.World.Scenes.LoadNow("Home");
        rig.Host.StepFrames(2);
        rig.Host.Tap("VidzoButton");
        Assert.NotNull(rig.World.FindObject("VideoLoadingPrompt"));
        rig.Host.StepFrames(3);
        // The order matters: "Loaded" closes the loading prompt before "Sorry" opens the other, so
        // the two do not stand on top of each other.
        Assert.Equal("Loading,Loaded,Sorry", rig.EventLine);
        Assert.Null(rig.World.FindObject("VideoLoadingPrompt"));
        Assert.NotNull(rig.World.FindObject("SorryPrompt"));
        rig.Host.Tap("SorryOkBtn");
        rig.Host.StepFrames(2);
        Assert.Null(rig.World.FindObject("SorryPrompt"));
        Assert.Equal("Home", rig.World.Scenes.ActiveName);
    }

    [Theory]
    [InlineData("english", "You have received", "Rewards!", "Claim")]
    [InlineData("spanish", "Has recibido", "recompensas!", "Reclamación")]
    [InlineData("france", "Vous avez reçu", "Récompenses!", "revendication")]
    [InlineData("russian", "Вы получили", "Награды!", "Запрос")]
    [InlineData("korean", "당신은 받았습니다", "보상!", "청구")]
    [InlineData("portuguese", "Você recebeu", "Recompensas!", "reivindicação")]
    [InlineData("japenese", "あなたは受け取った", "報酬！", "請求")]
    [InlineData("german", "Du hast erhalten", "Belohnt!", "Anspruch")]
    [InlineData("italian", "Hai ricevuto", "Premi!", "Richiesta")]
    [InlineData("German", null, null, null)] // keys match exactly: the scene's own texts stay
    [InlineData("", null, null, null)]
    public void The_congratulation_prompt_speaks_the_chosen_language(string language, string? received, string? headline, string? claim)
    {
        using var rig = HomeRig();
        // Known text goes in first, so a language with no match can be told apart: "German"
        // differs from "german" by its capital and must leave "scene text" in all three places.
        SetScene(rig, "scene text");
        rig.World.Prefs.SetString("language_select", language);
        // Raising the flag by hand skips the video; one frame is enough for the prompt to open and
        // set its texts.
        AdEngine.earnedReward = true;
        rig.Host.StepFrames(1);
        Assert.Equal(received ?? "scene text", Label(rig, "lbl_2"));
        Assert.Equal(headline ?? "scene text", Label(rig, "lbl"));
        var caption = rig.World.FindObjectIncludingInactive("okBtn")!.FindChild("Label")!.GetComponent<UiLabel>()!.Text;
        Assert.Equal(claim ?? "scene text", caption);
    }

    /// <summary>
    /// Writes the same three labels the test reads back, the button's caption being the "Label"
    /// child of "okBtn"; the two must be kept in step. Inactive objects are searched because the
    /// prompt is still closed at this point.
    /// </summary>
    private static void SetScene(GameRig rig, string text)
    {
        foreach (var name in new[] { "lbl_2", "lbl" })
            rig.World.FindObjectIncludingInactive(name)!.GetComponent<UiLabel>()!.Text = text;
        rig.World.FindObjectIncludingInactive("okBtn")!.FindChild("Label")!.GetComponent<UiLabel>()!.Text = text;
    }
}
