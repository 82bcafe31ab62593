using Loftwick.Desktop.Hosting;

namespace Loftwick.Desktop.Tests.Ads;

/// <summary>
/// The bottom banner on the home screen of the real window: it shows on the first visit, and it steps aside
/// while the games-service sign-in strip or a notice stands in its place, so both can be read and pressed.
/// </summary>
public sealed class BannerWindowTests
{
    [SkippableFact]
    public void The_banner_shows_on_the_first_visit_and_steps_aside_for_the_sign_in_strip_and_the_share_notice()
    {
        ProgramRunner.RequireDisplay();
        using var run = new ProgramRunner();
        string first = run.PathOf("first.png"), notice = run.PathOf("notice.png"), back = run.PathOf("back.png");
        // a new player: the sign-in strip of the launch stays on the privacy screen
        var accept = run.RunScript($"""
            {Scripts.LaunchToHome}
            wait-for-ad banner
            screenshot {first}
            tap ShareButton
            wait 0.3
            screenshot {notice}
            wait 3
            screenshot {back}
            """);
        Assert.True(accept.ExitCode == ExitCodes.Ok, accept.ToString());
        Assert.True(IsBanner(PngImage.Load(first)), "no banner on the first home visit");
        var n = PngImage.Load(notice);
        Assert.False(IsBanner(n), "the banner covers the share notice");
        Assert.True(IsDark(n[270, 933]), $"no notice in the bottom strip: {n[270, 933]}");
        Assert.True(IsBanner(PngImage.Load(back)), "the banner did not come back after the notice");

        // the next launch asks the games service at home: its strip holds the bottom, its buttons take the press
        string strip = run.PathOf("strip.png"), answer = run.PathOf("answer.png"), later = run.PathOf("later.png");
        var again = run.RunScript($"""
            wait 2.5
            expect-scene Home
            screenshot {strip}
            tap-at 475 933
            wait 0.5
            screenshot {answer}
            wait 3
            screenshot {later}
            """);
        Assert.True(again.ExitCode == ExitCodes.Ok, again.ToString());
        var s = PngImage.Load(strip);
        Assert.False(IsBanner(s), "the banner covers the sign-in strip");
        Assert.True(IsLight(s[150, 933]), $"no sign-in strip at the bottom: {s[150, 933]}");
        // "Later" was pressed on the strip, not on a banner under it: the strip goes, its answer is said in the
        // bottom notice, and then the banner comes
        var a = PngImage.Load(answer);
        Assert.False(IsBanner(a), "the banner covers the strip's answer");
        Assert.True(IsDark(a[270, 950]), $"no answer in the bottom strip: {a[270, 950]}");
        Assert.True(IsBanner(PngImage.Load(later)), "no banner after the strip was answered");
        Assert.DoesNotContain("banner clicked", again.All, StringComparison.OrdinalIgnoreCase);
    }

    // the Reelcast test banner's purple, sampled across the strip's width
    private static bool IsBanner(PngImage png) =>
        new[] { 60, 150, 390, 480 }.Count(x => png[x, 950] is { R: > 90 and < 180, G: < 80, B: > 120 }) >= 3;

    private static bool IsDark(Raylib_cs.Color c) => c.R < 60 && c.G < 60 && c.B < 80;

    private static bool IsLight(Raylib_cs.Color c) => c.R > 200 && c.G > 200 && c.B > 200;
}
