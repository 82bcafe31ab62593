using Loftwick.Engine.Core;
using Loftwick.Engine.Logging;
using Loftwick.Platform.Bridge;
using Loftwick.Platform.Host;

namespace Loftwick.Platform.Activity;

/// <summary>
/// The desktop's stand-in for the app's phone activity, reached through the bridge under
/// <see cref="ClassName"/> and its static field "ctx". Games-service sign-in is a local choice kept in the
/// data folder, the leaderboard shows the best scores submitted to it, share copies the text to the
/// clipboard, and the splash shows from launch until it is hidden. What it shows is drawn by
/// <see cref="ActivityOverlay"/>.
/// </summary>
public sealed class DesktopActivity
{
    public const string ClassName = "com.games.apps.main.MainPanelActivity";
    public const string ContextField = "ctx";

    private readonly World _world;

    public DesktopActivity(World world, GamesProfile profile)
    {
        _world = world;
        Profile = profile;
    }

    public GamesProfile Profile { get; }
    public bool SplashShowing { get; private set; } = true;
    public bool SignInShowing => _signInUntil > _world.Time.RealTime;

    /// <summary>How long the sign-in banner waits for an answer before it goes away by itself.</summary>
    public const float SignInSeconds = 8f;

    private double _signInUntil = double.NegativeInfinity;
    private bool _boardAfterSignIn;
    private int _signInSeenAtLoad = -1;
    public string? LeaderboardShowing { get; private set; }

    /// <summary>
    /// The texts the activity shows, by key: the game gives its text table (null for a key it lacks), so the
    /// overlay speaks the game's language; English otherwise. <see cref="Culture"/> formats its numbers and dates.
    /// </summary>
    public Func<string, string?> Texts { get; set; } = _ => null;

    public Func<System.Globalization.CultureInfo> Culture { get; set; } = () => System.Globalization.CultureInfo.InvariantCulture;

    internal string Text(string key, string english) => Texts(key) ?? english;

    /// <summary>A short notice over the game ("Copied ..."), and when it fades.</summary>
    public string? Notice { get; private set; }
    public double NoticeUntil { get; private set; }

    /// <summary>Registers the activity with the world's bridge (made if missing) and puts its overlay in the world.</summary>
    public static DesktopActivity Install(World world, string? dataFolder)
    {
        var bridge = world.Services.Get<NativeBridge>();
        if (bridge == null) world.Services.Set(bridge = new NativeBridge());
        var activity = new DesktopActivity(world, dataFolder == null ? GamesProfile.InMemory() : GamesProfile.Open(dataFolder));
        bridge.RegisterClass(ClassName, [new(ContextField, activity)]);
        world.Services.Set(activity);
        var overlay = world.CreateObject("ActivityOverlay");
        overlay.SurvivesSceneLoad = true;
        overlay.AddComponent(new ActivityOverlay(activity));
        return activity;
    }

    // ---- the six calls, by the names the game uses ------------------------------------------------------

    public bool isLogin() => Profile.SignedIn;

    public void submitScoreOnGBoard(int score, string board)
    {
        if (!Profile.SignedIn) { Log.Info("Games service: not signed in, score not submitted."); return; }
        // a player with no best yet has nothing to put on a board
        if (score <= 0) return;
        Profile.Submit(board, score, DateTime.UtcNow);
        Log.Info($"Games service: {score} submitted to '{board}'.");
    }

    public void onSignInButtonClicked()
    {
        if (Profile.SignedIn) return;
        // the ask made while the launch splash shows is the app's own; one the player turned down stays quiet
        if (SplashShowing && Profile.Declined) return;
        _signInUntil = _world.Time.RealTime + SignInSeconds;
        _signInSeenAtLoad = -1;
    }

    public void onShowLeaderboardsRequested()
    {
        if (!Profile.SignedIn)
        {
            // the board opens once the player has signed in on the strip
            onSignInButtonClicked();
            _boardAfterSignIn = SignInShowing;
            return;
        }
        LeaderboardShowing = "Best Score";
        _world.Input.ClaimBack(this, BackDepth);
    }

    public string ShareOption(string text)
    {
        if (_world.Services.Get<IClipboard>() is { } clipboard)
        {
            try
            {
                clipboard.SetText(text);
                Show(Text("activity.copied", "Share text copied to the clipboard"));
                return "copied";
            }
            catch (Exception e)
            {
                Log.Warn($"Share: the clipboard refused the text ({e.Message}).");
            }
        }
        else Log.Warn("Share: no clipboard on this desktop.");
        Show(Text("activity.no_share", "Sharing is not available here"));
        return "";
    }

    public void hideSplashView()
    {
        // said once: the app answers presses from here on
        if (SplashShowing) Log.Info("Launch splash hidden.");
        SplashShowing = false;
    }

    // ---- the overlay's answers -------------------------------------------------------------------------

    /// <summary>The strip's answer, said back to the player: signed in (and on to the board asked for), or why not.</summary>
    public void ChooseSignIn(bool signIn)
    {
        _signInUntil = double.NegativeInfinity;
        var toBoard = _boardAfterSignIn;
        _boardAfterSignIn = false;
        if (signIn)
        {
            var kept = Profile.SetSignedIn(true);
            Show(string.Format(Culture(), kept
                ? Text("activity.signed_in_as", "Signed in as {0}")
                : Text("activity.signed_in_unsaved", "Signed in as {0} for this run only: the profile could not be saved"), Profile.Player));
            Log.Info($"Games service: signed in as {Profile.Player}{(kept ? "" : " for this run only (the profile could not be saved)")}.");
            if (toBoard) onShowLeaderboardsRequested();
        }
        else
        {
            Profile.SetDeclined(true);
            Show(Text("activity.not_signed_in", "Not signed in: your best scores stay on this device"));
        }
    }

    /// <summary>
    /// The banner belongs to the screen it was first seen on: it goes when the player moves on to another
    /// scene, so it never sits over a level. Scene loads behind the splash do not count.
    /// </summary>
    public void OnFrame()
    {
        // the back key closes the leaderboard as its close button does
        if (LeaderboardShowing != null && _world.Input.TryConsumeBack(this)) CloseLeaderboard();

        if (!SignInShowing) _boardAfterSignIn = false;
        if (!SignInShowing || SplashShowing) return;
        var loads = _world.Scenes.LoadCount;
        if (_signInSeenAtLoad < 0) _signInSeenAtLoad = loads;
        else if (loads != _signInSeenAtLoad) _signInUntil = double.NegativeInfinity;
    }

    public void CloseLeaderboard()
    {
        LeaderboardShowing = null;
        _world.Input.ReleaseBack(this);
    }

    /// <summary>The leaderboard covers the game's screens, under a full-screen ad.</summary>
    public const int BackDepth = 100;

    public void Show(string notice, float seconds = 2.5f)
    {
        Notice = notice;
        NoticeUntil = _world.Time.RealTime + seconds;
    }
}
