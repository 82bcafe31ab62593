/*
 * Exercises the desktop activity the way the game reaches it: through the native bridge, by class,
 * field and method name. A test installs the activity in a new world, calls it through the bridge
 * and then looks at the activity's own state, its profile or the drawn commands. Where something
 * must outlast a run, a second world is installed on the same folder, so only what was written to
 * disk carries over. Two further groups of checks open the stored profile directly, for the limit
 * on a board and for damaged files.
 */
using Loftwick.Engine.Core;
using Loftwick.Engine.Hosting;
using Loftwick.Engine.Logging;
using Loftwick.Engine.Runtime;
using Loftwick.Platform.Activity;
using Loftwick.Platform.Bridge;
using Loftwick.Platform.Host;

namespace Loftwick.Platform.Tests;

public sealed class DesktopActivityTests
{
    private sealed class Clipboard : IClipboard
    {
        public string? Text;
        public void SetText(string text) => Text = text;
    }

    /// <summary>
    /// Finds the context object by name instead of using the object Install returned, so the names
    /// the bridge exposes are tested too. Install has to run on the world before this is called.
    /// </summary>
    private static BridgeObject Ctx(World world) =>
        world.Services.Get<NativeBridge>()!.OpenClass(DesktopActivity.ClassName).GetStatic(DesktopActivity.ContextField);

    [Fact]
    public void Sign_in_is_a_local_choice_remembered_in_the_data_folder_with_the_best_scores()
    {
        var folder = Directory.CreateTempSubdirectory("loftwick-activity-").FullName;
        var world = new EngineWorld();
        var activity = DesktopActivity.Install(world, folder);
        var ctx = Ctx(world);
        Assert.False(ctx.Call<bool>("isLogin"));
        ctx.Call("submitScoreOnGBoard", 500, "Best Score");     // not signed in: not kept
        ctx.Call("onSignInButtonClicked");
        Assert.True(activity.SignInShowing);
        activity.ChooseSignIn(true);
        // 300 is sent twice and must show once. With the 500 from before the sign-in dropped, the
        // board reads 900, 300, 100 whatever the order of arrival.
        foreach (var s in new[] { 300, 900, 300, 100 }) ctx.Call("submitScoreOnGBoard", s, "Best Score");

        // A new world on the same folder plays the part of the next launch.
        var later = new EngineWorld();
        DesktopActivity.Install(later, folder);
        var again = Ctx(later);
        Assert.True(again.Call<bool>("isLogin"));
        again.Call("onShowLeaderboardsRequested");
        var shown = later.Services.Get<DesktopActivity>()!;
        Assert.Equal("Best Score", shown.LeaderboardShowing);
        Assert.Equal([900, 300, 100], shown.Profile.Board("Best Score").Select(e => e.Score));
    }

    [Fact]
    public void Leaderboard_keeps_only_the_best_ten()
    {
        var profile = GamesProfile.InMemory();
        // The scores run from 10 to 150 in rising order, so each later one has to push out the
        // lowest once ten are held.
        for (var s = 1; s <= 15; s++) profile.Submit("b", s * 10, DateTime.UnixEpoch.AddDays(s));
        // Six to fifteen times ten, reversed, is 150 down to 60: the five lowest scores are gone.
        Assert.Equal(Enumerable.Range(6, 10).Select(i => i * 10).Reverse(), profile.Board("b").Select(e => e.Score));
        // 5 is below the lowest kept score, 60, so Submit reports that it was not taken.
        Assert.False(profile.Submit("b", 5, DateTime.UnixEpoch));
    }

    [Fact]
    public void A_damaged_profile_is_kept_aside_and_starts_signed_out()
    {
        var folder = Directory.CreateTempSubdirectory("loftwick-activity-").FullName;
        File.WriteAllText(Path.Combine(folder, GamesProfile.FileName), "{ not json");
        using var log = new LogCapture();
        var profile = GamesProfile.Open(folder);
        Assert.False(profile.SignedIn);
        // The unreadable text is kept under another name, so a later save cannot destroy it.
        Assert.True(File.Exists(Path.Combine(folder, GamesProfile.FileName + ".damaged")));
        Assert.True(log.Contains("could not be read"));
    }

    [Fact]
    public void A_damaged_profile_that_cannot_be_moved_aside_is_logged_and_not_written_over()
    {
        var folder = Directory.CreateTempSubdirectory("loftwick-activity-").FullName;
        var path = Path.Combine(folder, GamesProfile.FileName);
        File.WriteAllText(path, "{ not json");
        // a folder in the aside copy's place stops the move
        Directory.CreateDirectory(Path.Combine(path + ".damaged", "taken"));
        using var log = new LogCapture();

        var profile = GamesProfile.Open(folder);
        // A change of sign-in is normally saved. Here the damaged file is still the only copy, so
        // the save must leave it alone.
        profile.SetSignedIn(true);

        Assert.True(log.Contains("nor kept aside"));
        Assert.Equal("{ not json", File.ReadAllText(path));
    }

    [Fact]
    public void Share_copies_to_the_clipboard_and_says_so_or_says_it_cannot()
    {
        var world = new EngineWorld();
        var activity = DesktopActivity.Install(world, null);
        // No clipboard service is registered yet, so the share can only report that it is
        // unavailable.
        Ctx(world).Call<string>("ShareOption", "look");
        Assert.Equal("Sharing is not available here", activity.Notice);

        var clip = new Clipboard();
        // The clipboard is set after Install, so the activity has to look it up when sharing and
        // not once at installation.
        world.Services.Set<IClipboard>(clip);
        Ctx(world).Call<string>("ShareOption", "look");
        Assert.Equal("look", clip.Text);
        Assert.Equal("Share text copied to the clipboard", activity.Notice);
    }

    [Fact]
    public void Splash_shows_from_launch_until_hidden_and_is_drawn_over_everything()
    {
        var world = new EngineWorld();
        var activity = DesktopActivity.Install(world, null);
        var host = new HeadlessHost(world);
        // The drawn commands belong to a frame, so a step is needed before they are read, and
        // another after the splash is hidden.
        host.Step();
        Assert.True(activity.SplashShowing);
        Assert.Contains(world.Gui.Commands, c => c.Text == "Loftwick");
        Ctx(world).Call("hideSplashView");
        host.Step();
        Assert.False(activity.SplashShowing);
        Assert.DoesNotContain(world.Gui.Commands, c => c.Text == "Loftwick");
    }

    [Fact]
    public void Later_is_remembered_so_the_launch_does_not_ask_again_but_the_player_still_can()
    {
        var folder = Directory.CreateTempSubdirectory("loftwick-activity-").FullName;
        var world = new EngineWorld();
        var activity = DesktopActivity.Install(world, folder);
        Ctx(world).Call("onSignInButtonClicked");
        Assert.True(activity.SignInShowing);
        activity.ChooseSignIn(false);
        Assert.False(activity.SignInShowing);

        var next = new EngineWorld();
        // The refusal now comes from the folder, as this world has never been asked.
        var again = DesktopActivity.Install(next, folder);
        Ctx(next).Call("onSignInButtonClicked");              // the launch's own ask, behind the splash
        Assert.False(again.SignInShowing);
        // Hiding the splash is what tells the two asks apart: the same call is ignored before it
        // and opens the banner after it.
        again.hideSplashView();
        Ctx(next).Call("onSignInButtonClicked");              // the player's leaderboard button
        Assert.True(again.SignInShowing);
        again.ChooseSignIn(true);
        // Read afresh from disk, to show that signing in also clears the stored refusal.
        Assert.False(GamesProfile.Open(folder).Declined);
    }

    [Fact]
    public void Sign_in_banner_takes_presses_on_its_area_and_goes_when_the_player_moves_to_another_scene()
    {
        var world = new EngineWorld(new WorldOptions { ScreenWidth = 540, ScreenHeight = 960 });
        // The scenes are empty; they exist only so that there is something to load and leave.
        world.Scenes.Register("A", _ => { });
        world.Scenes.Register("B", _ => { });
        var activity = DesktopActivity.Install(world, null);
        var host = new HeadlessHost(world);
        world.Scenes.LoadNow("A");
        Ctx(world).Call("onSignInButtonClicked");
        world.Scenes.Load("B");                               // a load behind the splash keeps the banner
        host.StepFrames(2);
        activity.hideSplashView();
        host.StepFrames(2);
        Assert.True(activity.SignInShowing);
        // Asked for at the same 540 by 960 the world was made with, so the rectangle matches the
        // banner on screen.
        var card = ActivityOverlay.SignInRect(540, 960);
        Assert.True(card.Y >= 900, "the banner sits in the bottom strip, clear of the top of the screen");
        Assert.True(world.Gui.IsOverControl(new System.Numerics.Vector2(card.X + 40, card.Y + 10)));

        world.Scenes.Load("A");
        host.StepFrames(2);
        Assert.False(activity.SignInShowing);
        // The same point as before must be free again, or a banner no longer shown would go on
        // swallowing presses.
        Assert.False(world.Gui.IsOverControl(new System.Numerics.Vector2(card.X + 40, card.Y + 10)));
    }

    [Fact]
    public void A_score_of_nothing_is_not_put_on_the_board()
    {
        var world = new EngineWorld();
        var activity = DesktopActivity.Install(world, null);
        // Signed in first, because a signed-out score is dropped anyway and the zero would then
        // prove nothing.
        activity.Profile.SetSignedIn(true);
        Ctx(world).Call("submitScoreOnGBoard", 0, "Best Score");
        Ctx(world).Call("submitScoreOnGBoard", 700, "Best Score");
        Assert.Equal([700], activity.Profile.Board("Best Score").Select(e => e.Score));
    }
}
