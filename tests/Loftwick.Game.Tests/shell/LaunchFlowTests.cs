/*
 * Plays the way from launch to the home screen in a headless-style rig and checks what the player
 * meets there: the privacy gate, the splash, sign-in, the back key, the exit prompt, sharing and
 * the best score's way to the leaderboard. Most tests start from HomeApp, which skips the privacy
 * gate and declines sign-in; those about the launch itself build a GameRig and call Launch on
 * their own. Input goes in through the host as key presses, taps and stepped frames, and results
 * are read from the world, the preferences and the activity. The prompt's state lives in static
 * members of vantor_engine, so it is not tied to one rig.
 */
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.ImmediateGui;
using Loftwick.Engine.Input;
using Loftwick.Engine.Logging;
using Loftwick.Engine.Widgets;
using Loftwick.Game.Art;
using Loftwick.Game.Core;
using Loftwick.Game.Progress;
using Loftwick.Game.Scores;
using Loftwick.Game.Shell;
using Loftwick.Game.Tests.Lang;

namespace Loftwick.Game.Tests.Shell;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because the tests
/// read and write static state such as vantor_engine.is_show_prompt.
/// </summary>
[Collection("Game")]
public sealed class LaunchFlowTests
{
    [Fact]
    public void First_launch_gates_on_privacy_then_the_next_launch_goes_straight_home_with_sound_kept()
    {
        string folder;
        // The first rig is disposed before the second opens the same folder; only what was saved
        // there links the two launches.
        using (var app = GameRig.ForApp().Launch())
        {
            folder = app.Folder;
            Assert.Equal("Shell", app.Scene);
            Assert.True(app.Shows("PrivacyPolicy"));
            Assert.True(app.Prefs.HasKey(PrefKeys.IsPolicyAccepted));
            // Together with HasKey this tells a stored 0 from a missing key: the gate has written
            // "not accepted" and is not just reading a default.
            Assert.Equal(0, app.Prefs.GetInt(PrefKeys.IsPolicyAccepted));
            Assert.True(app.World.Audio.Paused || !Home.IsSoundActive);

            app.Host.PressKey(Key.Escape);  // the shell ignores the back key
            Assert.Equal("Shell", app.Scene);

            app.Click("AcceptButton");
            Assert.Equal("Home", app.Scene);
            Assert.Equal(1, app.Prefs.GetInt(PrefKeys.IsPolicyAccepted));
            Assert.Equal("sound_off", app.World.FindObject("Sound")!.GetComponent<UiSprite>()!.SpriteName);
            // The picture and the real audio state are checked side by side, here and after the
            // click, since either could change without the other.
            Assert.True(app.World.Audio.Paused);

            app.Click("Sound");
            Assert.Equal("sound_on", app.World.FindObject("Sound")!.GetComponent<UiSprite>()!.SpriteName);
            Assert.Equal(1, app.Prefs.GetInt(PrefKeys.Sound));
            Assert.False(app.World.Audio.Paused);
            // Writes the preferences out, so that the second launch finds both the acceptance and
            // the sound choice in the folder.
            app.Prefs.Save();
        }

        using (var again = GameRig.ForApp(folder).Launch())
        {
            again.Host.StepFrames(2);
            Assert.Equal("Home", again.Scene);
            Assert.True(Home._soundOn);
            Assert.Equal("sound_on", again.World.FindObject("Sound")!.GetComponent<UiSprite>()!.SpriteName);
        }
    }

    [Fact]
    public void Shell_survives_scene_loads_and_hands_over_the_splash_after_one_second()
    {
        using var app = GameRig.ForApp();
        app.World.Scenes.LoadNow("Shell");
        app.Host.StepSeconds(0.5f);
        app.Click("AcceptButton");                    // the splash takes the press
        Assert.Equal("Shell", app.Scene);
        // The steps add up to 0.5 + 0.35 = 0.85 seconds, with the splash still up, and then to
        // 1.05, just past the one second at which it goes.
        app.Host.StepSeconds(0.35f);
        Assert.True(app.Activity.SplashShowing);
        app.Host.StepSeconds(0.2f);
        Assert.False(app.Activity.SplashShowing);
        app.Click("AcceptButton");
        app.Load("MainMenu");
        // The shell is carried across the loads of Home and MainMenu, and neither load may add a
        // second one.
        Assert.Single(app.World.FindAll<vantor_engine>());
        Assert.Equal("1001", vantor_engine.AppID);
    }

    [Fact]
    public void Not_signed_in_at_start_asks_the_activity_to_sign_in_once()
    {
        using var app = GameRig.ForApp().Launch();
        Assert.True(app.Activity.SignInShowing);
        app.Activity.ChooseSignIn(false);
        app.Click("AcceptButton");
        // Accepting has already led to the home screen; this second load gives the game another
        // chance to ask, which it must not take after a refusal.
        app.Load("Home");
        Assert.False(app.Activity.SignInShowing);
    }

    [Fact]
    public void An_activity_without_a_method_ends_that_step_and_the_game_goes_on()
    {
        using var app = GameRig.ForApp();
        var bridge = app.World.Services.Get<Loftwick.Platform.Bridge.NativeBridge>()!;
        var partial = new SignInOnly();
        // Registered before Launch, so the start-up calls reach this object and not the rig's own
        // activity.
        bridge.RegisterClass(ActivityBridge.ActivityClass, [new("ctx", partial)]);
        using var log = new LogCapture();
        app.Launch();
        Assert.Equal(1, partial.Asked);               // isLogin answered false, so sign-in was asked
        // The missing method is reported in the log with the step it ended, and the launch carries
        // on past it.
        Assert.Contains(log.Lines, l => l.Contains("splash hand-over") && l.Contains("hideSplashView"));
        app.Activity.hideSplashView();                // the desktop splash waits for a call that never came
        app.Host.Step();
        app.Click("AcceptButton");
        Assert.Equal("Home", app.Scene);
    }

    [Fact]
    public void Back_key_cases_on_the_home_screen()
    {
        using var app = HomeApp();
        app.Click("HelpButton");
        Assert.True(app.Shows("Help"));
        Assert.False(app.Shows("Home"));
        Assert.Equal(GameVersion.Title, app.World.FindObject("HelpVersion")!.GetComponent<UiLabel>()!.Text);

        app.Host.PressKey(Key.Escape);                // closes help only
        Assert.False(app.Shows("Help"));
        Assert.True(app.Shows("Home"));
        // The press that closed help must not also open the exit prompt, which is what Escape does
        // when the home panel is on top.
        Assert.False(vantor_engine.is_show_prompt);

        app.Click("PrivacyButton");
        app.Host.PressKey(Key.Escape);
        Assert.False(app.Shows("PrivacyPolicy"));
        Assert.True(app.Shows("Home"));

        app.Host.PressKey(Key.Escape);                // opens the exit prompt
        Assert.False(app.Shows("Home"));
        Assert.True(vantor_engine.is_show_prompt);
        Assert.Contains(app.World.Gui.Commands, c => c.Texture == PromptArt.Exit);

        app.Host.PressKey(Key.Escape);                // closes the prompt, as its Back button does
        app.Host.StepFrames(1);
        Assert.False(vantor_engine.is_show_prompt);
        Assert.True(app.Shows("Home"));
        app.Host.PressKey(Key.Escape);
        Assert.True(vantor_engine.is_show_prompt);

        // the games button's picture alternates, its caption does not
        var captions = new HashSet<string>();
        // A full change of pictures takes about 51 frames (29 + 22), so 120 frames show both of
        // them at least twice.
        for (var i = 0; i < 120; i++)
        {
            app.Host.Step();
            foreach (var c in app.World.Gui.Commands)
                if (c.Text is { } t && t.Contains("games", StringComparison.Ordinal)) captions.Add(t.Trim());
        }
        // The set folds repeats together, so this one entry means no other caption with "games" in
        // it was drawn.
        Assert.Equal(new[] { "More games" }, captions);
    }

    [Fact]
    public void Back_key_with_the_score_submission_open_closes_it_instead_of_opening_the_exit_prompt()
    {
        using var app = HomeApp();
        // Setting the static flag is what asks for the panel; the frames after it let the panel
        // appear.
        SubmitScoreUI.bool_submitscore = true;
        app.Host.StepFrames(2);
        Assert.True(app.Shows("Panel - SubmitBoard"));

        // the first Escape leaves the name field, the next closes the panel
        var typing = app.World.Widgets.FocusedEntry != null;
        app.Host.PressKey(Key.Escape);
        if (typing)
        {
            Assert.True(app.Shows("Panel - SubmitBoard"));
            app.Host.PressKey(Key.Escape);
        }
        app.Host.StepFrames(2);

        Assert.False(app.Shows("Panel - SubmitBoard"));
        // None of the presses may fall through to the home screen, where Escape opens the exit
        // prompt.
        Assert.False(vantor_engine.is_show_prompt);
        Assert.True(app.Shows("Home"));
    }

    [Fact]
    public void Exit_prompt_back_button_closes_it_and_brings_the_home_panel_back()
    {
        using var app = HomeApp();
        app.Host.PressKey(Key.Escape);
        // The arguments are the same reference position and size the prompt draws with, scaled to
        // the 540 by 960 window, so the tap lands on the drawn button.
        var back = vantor_engine.ButtonRect(320, 500, PromptArt.Back, 15, 540, 960);
        app.Host.TapAt(back.Center);
        Assert.False(vantor_engine.is_show_prompt);
        // The draw commands still need a new frame before they can show that the prompt is gone.
        app.Host.StepFrames(1);
        Assert.DoesNotContain(app.World.Gui.Commands, c => c.Texture == PromptArt.Exit);
        Assert.True(app.Shows("Home"));
        Assert.False(vantor_engine.is_active_menu);
    }

    [Fact]
    public void Exit_button_quits_and_leaves_the_closed_flag_set()
    {
        using var app = HomeApp();
        app.Host.PressKey(Key.Escape);
        app.Host.StepSeconds(0.5f); // the answer is a second decision
        app.Host.TapAt(vantor_engine.ButtonRect(10, 500, PromptArt.Exit, 15, 540, 960).Center);
        Assert.True(app.World.Screen.QuitRequested);
        // Quitting also closes the prompt, so the static flag does not stay set after the exit.
        Assert.False(vantor_engine.is_show_prompt);
    }

    /// <summary>
    /// The three rows are a page that opens, a browser that fails and an address that is not set.
    /// The part of noticeKey before the first line break is looked up as a text key and the rest is
    /// kept as it is, so "exit.copied" plus a link becomes the English text, a line break and the
    /// link.
    /// </summary>
    [Theory]
    [InlineData("https://store.example.com/apps/loftwick", false, 1, null)]
    [InlineData("https://store.example.com/apps/loftwick", true, 0, "exit.copied\nhttps://store.example.com/apps/loftwick")]
    [InlineData("", false, 0, "exit.no_page")]
    public void Rate_button_opens_the_store_page_or_tells_the_player_it_could_not(string storeUrl, bool browserFails, int opened, string? noticeKey)
    {
        // the notice's text key, then what follows it on its own lines
        var notice = noticeKey == null ? null : EnglishText.Of(noticeKey.Split('\n')[0]) + noticeKey[noticeKey.Split('\n')[0].Length..];
        using var app = HomeApp(new GameSettings { StoreUrl = storeUrl });
        app.Opener.Fails = browserFails;
        using var log = new LogCapture();
        app.Host.PressKey(Key.Escape);
        // No pause is stepped before this tap: Rate answers at once, while Exit waits for a second
        // decision.
        app.Host.TapAt(vantor_engine.ButtonRect(140, 600, PromptArt.Rate, 15, 540, 960).Center);
        Assert.Equal(opened, app.Opener.Opened.Count);
        if (storeUrl == "") Assert.True(log.Contains("no address is set (StoreUrl)"));
        app.Host.StepFrames(1);
        var shell = app.World.FindFirst<vantor_engine>()!;
        Assert.Equal(notice, shell.Notice);
        if (notice != null) Assert.Contains(app.World.Gui.Commands, c => c.Text == notice);
        if (browserFails) Assert.Equal(storeUrl, app.Clipboard.Text);
        // Rating is not a way out of the prompt, so it stays open whether or not the page opened.
        Assert.True(vantor_engine.is_show_prompt);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1200, 800)]   // a window pulled wide
    [InlineData(960, 960)]
    [InlineData(540, 1200)]
    public void Exit_prompt_buttons_stay_apart_and_on_screen_in_any_window_and_back_still_answers(int width, int height)
    {
        using var app = HomeApp();
        app.World.Screen.Resize(width, height);  // the player pulls the window into shape after the home screen started
        app.Host.PressKey(Key.Escape);
        app.Host.StepFrames(1);

        // Single throws if a picture is missing or drawn twice, so each button must be drawn
        // exactly once.
        var buttons = new[] { PromptArt.Exit, PromptArt.Rate, PromptArt.Back, PromptArt.DownloadGames }
            .Select(t => app.World.Gui.Commands.Single(c => c.Texture == t).Rect).ToArray();
        foreach (var r in buttons)
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= width && r.YMax <= height, $"{r} leaves the {width} x {height} screen");
        for (var i = 0; i < buttons.Length; i++)
            for (var j = i + 1; j < buttons.Length; j++)
            {
                var (a, b) = (buttons[i], buttons[j]);
                // Two rectangles overlap only if they do so on both axes. The comparisons are
                // strict, so buttons that just touch pass.
                Assert.False(a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax, $"{a} and {b} overlap at {width} x {height}");
            }

        // Uses the resized window's measures: the tap area has to move with the picture. The
        // checks after it show that Back was hit and not Exit.
        app.Host.TapAt(vantor_engine.ButtonRect(320, 500, PromptArt.Back, 15, width, height).Center);
        Assert.False(vantor_engine.is_show_prompt);
        Assert.False(app.World.Screen.QuitRequested);
    }

    [Fact]
    public void Prompt_buttons_follow_the_reference_layout()
    {
        var tex = new Texture("t", 100, 50);
        // The expected numbers fit a 480 by 800 reference: x is 10 * 1080 / 480 = 22.5 and y is
        // 500 * 1920 / 800 = 1200. The size grows by 15 percent and then by 2.25 on both sides,
        // 100 to 258.75 and 50 to 129.375, so the picture keeps its shape although the two axes
        // scale differently.
        Assert.Equal(new Rect(22.5f, 1200, 258.75f, 129.375f), vantor_engine.ButtonRect(10, 500, tex, 15, 1080, 1920));
    }

    [Fact]
    public void More_games_picture_alternates_29_and_22_frames()
    {
        // SwipeTexture is called directly on a shell outside any world, so one call stands for one
        // frame and nothing else advances it.
        var shell = new vantor_engine { more_games = new Texture("m", 1, 1), download_games = new Texture("d", 1, 1) };
        vantor_engine.is_show_prompt = true;
        var seen = new List<bool>();
        for (var i = 0; i < 110; i++) { shell.SwipeTexture(); seen.Add(shell.games == shell.more_games); }
        // Put back by hand, because the flag is static and would still be set for the next test.
        vantor_engine.is_show_prompt = false;
        // Folds the samples into runs of equal values with their lengths: false, false, true
        // becomes (false, 2), (true, 1).
        var runs = seen.Aggregate(new List<(bool, int)>(), (acc, v) =>
        {
            if (acc.Count > 0 && acc[^1].Item1 == v) acc[^1] = (v, acc[^1].Item2 + 1); else acc.Add((v, 1));
            return acc;
        });
        // The first run is one call longer than the later one of its kind, 30 against 29. The four
        // runs take 103 of the 110 calls, so the last one checked is complete and not cut off by
        // the loop's end.
        Assert.Equal((false, 30), runs[0]);
        Assert.Equal((true, 22), runs[1]);
        Assert.Equal((false, 29), runs[2]);
        Assert.Equal((true, 22), runs[3]);
    }

    [Fact]
    public void The_coin_box_and_the_video_offer_hold_their_pictures_and_texts_inside_apart()
    {
        using var app = HomeApp();
        foreach (var box in new[] { "CoinCounter", "VidzoButton", "PrivacyButton", "LanguageButton" })
        {
            var outer = app.Obj(box).GetComponent<UiWidget>()!.ScreenRect;
            Assert.True(outer.X >= 0 && outer.XMax <= app.World.Screen.Width, $"{box} at {outer} leaves the screen");
            // Children without a widget have no rectangle and are left out, which is why the later
            // uses of Rect can assume a value.
            var parts = app.Obj(box).Children.Select(c => (c.Name, Rect: c.GetComponent<UiWidget>()?.ScreenRect)).Where(p => p.Rect != null).ToList();
            foreach (var (name, r) in parts)
                Assert.True(r!.Value.X >= outer.X && r.Value.XMax <= outer.XMax, $"{name} at {r} runs over the edge of {box} {outer}");
            // Each pair is compared once. An overlap counts only when it is more than one unit
            // both wide and high, so edges that touch or round into each other pass.
            for (var i = 0; i < parts.Count; i++)
                for (var j = i + 1; j < parts.Count; j++)
                    Assert.False(parts[i].Rect!.Value.Intersect(parts[j].Rect!.Value) is { Width: > 1, Height: > 1 }, $"{parts[i].Name} and {parts[j].Name} overlap in {box}");
        }
    }

    [Fact]
    public void The_help_text_starts_under_the_dragon_and_ends_over_the_version()
    {
        using var app = HomeApp();
        app.Click("HelpButton");
        Rect Of(string name) => app.Obj(name).GetComponent<UiWidget>()!.ScreenRect;
        var body = Of("HelpBody");
        // Y grows downwards, so the dragon's YMax is its lower edge and must not pass the text's
        // top.
        Assert.True(Of("HelpDragon").YMax <= body.Y, $"the dragon {Of("HelpDragon")} reaches into the text {body}");
        Assert.True(body.YMax <= Of("HelpVersion").Y, $"the text {body} runs into the version {Of("HelpVersion")}");
    }

    [Fact]
    public void Share_copies_the_friend_link_text_and_says_so()
    {
        using var app = HomeApp(new GameSettings { AppId = "4321", FriendLinkHost = "https://games.example.org/" });
        app.Click("ShareButton");
        // The host is configured with a scheme and a closing slash, and the link must repeat
        // neither; its id is the configured AppId.
        Assert.Equal(" check it out 'Loftwick' -http://games.example.org/links/friendlink.aspx?id=4321", app.Clipboard.Text);
        Assert.Equal("Share text copied to the clipboard", app.Activity.Notice);
    }

    [Fact]
    public void Home_start_pushes_the_best_score_when_signed_in_and_the_leaderboard_shows_it()
    {
        using var app = GameRig.ForApp();
        // Signed in before Launch, because the score is pushed as the home screen starts. HomeApp
        // would not do here, since it declines sign-in.
        app.Activity.Profile.SetSignedIn(true);
        app.Prefs.SetInt(PrefKeys.OldScore, 1234);
        PrefCodec.SetFlag(app.Prefs, PrefKeys.IsPolicyAccepted, true);
        app.Launch();
        app.Host.StepFrames(2);
        Assert.Equal("Home", app.Scene);
        // Single also proves that the start made one entry on the board and not several.
        Assert.Equal(1234, app.Activity.Profile.Board("Best Score").Single().Score);
        app.Click("LeaderboardButton");
        Assert.Equal("Best Score", app.Activity.LeaderboardShowing);

        app.Host.PressKey(Key.Escape);                // closes the board only
        Assert.Null(app.Activity.LeaderboardShowing);
        Assert.False(vantor_engine.is_show_prompt);
        Assert.True(app.Shows("Home"));
    }

    /// <summary>
    /// Gives a rig resting on the home screen, for this class and others; the caller disposes it.
    /// The privacy flag is set before Launch so the gate is skipped, and sign-in is declined so its
    /// strip does not stay in the way of the first press. The scene check makes a broken launch
    /// fail here and not in the middle of a test.
    /// </summary>
    internal static GameRig HomeApp(GameSettings? settings = null)
    {
        var app = GameRig.ForApp(settings: settings);
        PrefCodec.SetFlag(app.Prefs, PrefKeys.IsPolicyAccepted, true);
        app.Launch();
        app.Activity.ChooseSignIn(false);
        app.Host.StepFrames(2);
        Assert.Equal("Home", app.Scene);
        return app;
    }

    /// <summary>An activity that knows only the sign-in calls.</summary>
    public sealed class SignInOnly
    {
        public int Asked;
        /// <summary>
        /// Answering false is what sends the game on to ask for sign-in, which Asked then counts.
        /// </summary>
        public bool isLogin() => false;
        public void onSignInButtonClicked() => Asked++;
    }
}
