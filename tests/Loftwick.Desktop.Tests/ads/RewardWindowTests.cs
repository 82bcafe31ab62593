using Loftwick.Desktop.Hosting;

namespace Loftwick.Desktop.Tests.Ads;

/// <summary>The real program in a window, its ads configured by the embedded server: a rewarded video as a player watches it.</summary>
public sealed class RewardWindowTests
{
    [SkippableFact]
    public void A_video_watched_from_home_adds_fifty_coins()
    {
        ProgramRunner.RequireDisplay();
        using var run = new ProgramRunner();
        var settings = run.PathOf("ads.json");
        File.WriteAllText(settings, """{ "Ads": { "Reelcast": { "VideoSeconds": 2, "CallbackDelaySeconds": 0.2 } } }""");
        var during = run.PathOf("video.png");
        var after = run.PathOf("coins.png");
        // The games-service sign-in banner of a fresh start stays on the privacy screen. The close button
        // of a full-screen test ad sits at the top right: (390, 24) 130 x 56 at 540 x 960.
        var result = run.RunScript($"""
            {Scripts.LaunchToHome}
            expect-text homeCoinsLbl 0
            tap VidzoButton
            wait 1.5
            screenshot {during}
            wait 1.5
            tap-at 455 52
            wait 0.5
            expect-text videoAmount 50
            tap okBtn
            wait 0.5
            expect-text homeCoinsLbl 50
            screenshot {after}
            """, "--settings", settings);

        Assert.True(result.ExitCode == ExitCodes.Ok, result.ToString());
        // While the video plays, the test ad covers the home screen with its dark backdrop and coloured card.
        var video = PngImage.Load(during);
        var corner = video[10, 900];
        Assert.True(corner.R < 40 && corner.G < 40 && corner.B < 50, $"backdrop {corner.R},{corner.G},{corner.B}");
        var card = video[120, 600];
        Assert.True(card.R > card.G + 40 && card.B > card.G + 40, $"card {card.R},{card.G},{card.B}");
        Assert.True(File.Exists(after));
        var analytics = File.ReadAllLines(Path.Combine(run.DataDir, "analytics.jsonl"));
        Assert.Contains(analytics, l => l.Contains("\"Reelcast Ads Callback\"") && l.Contains("loftwick_reward :OnReelcastAdsShowComplete "));
        Assert.Contains(analytics, l => l.Contains("\"Scene Change\"") && l.Contains("\"Scene Name\":\"Home\""));
    }

    // An operator's --settings override reaches the test network: with no fill the offer ends in the sorry
    // prompt, which OK closes; the back key closes a video that is playing and pays nothing for it.
    [SkippableTheory]
    [InlineData("""{ "Ads": { "Reelcast": { "FillRate": 0.0, "CallbackDelaySeconds": 0.2 } } }""", "nofill")]
    [InlineData("""{ "Ads": { "Reelcast": { "VideoSeconds": 5, "CallbackDelaySeconds": 0.2 } } }""", "escape")]
    public void The_offer_always_answers(string settingsJson, string kind)
    {
        ProgramRunner.RequireDisplay();
        using var run = new ProgramRunner();
        var settings = run.PathOf("ads.json");
        File.WriteAllText(settings, settingsJson);
        var during = run.PathOf("during.png");
        var after = run.PathOf("after.png");
        var script = string.Join("\n",
            Scripts.LaunchToHome, "tap VidzoButton", "wait 1.5",
            $"screenshot {during}",
            kind == "nofill" ? "expect-text SorryPrompt \"Sorry!\"" : "key Escape",
            kind == "nofill" ? "tap SorryOkBtn" : "wait-frames 1",
            "wait 0.5", $"screenshot {after}", "expect-scene Home", "expect-text homeCoinsLbl 0");
        var result = run.RunScript(script, "--settings", settings);

        Assert.True(result.ExitCode == ExitCodes.Ok, result.ToString());
        var mid = PngImage.Load(during)[100, 520];
        if (kind == "nofill") Assert.True(mid.B > mid.R + 40, $"sorry panel {mid.R},{mid.G},{mid.B}");
        else Assert.True(mid.R > mid.G + 40 && mid.B > mid.G + 40, $"video card {mid.R},{mid.G},{mid.B}");
        // Afterwards home is uncovered: no dark backdrop of a prompt or an ad in the lower corner.
        var corner = PngImage.Load(after)[10, 700];
        Assert.True(corner.B > 120, $"home sky {corner.R},{corner.G},{corner.B}");
    }
}
