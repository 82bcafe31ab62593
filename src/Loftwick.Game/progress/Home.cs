using Loftwick.Engine.Audio;
using Loftwick.Engine.Core;
using Loftwick.Engine.Input;
using Loftwick.Engine.Widgets;
using Loftwick.Game.Ads;
using Loftwick.Game.Core;
using Loftwick.Game.Lang;
using Loftwick.Game.Scores;
using Loftwick.Game.Shell;

namespace Loftwick.Game.Progress;

/// <summary>
/// The home screen's controller, and the game-wide sound switch every scene uses. Shows the home, help and
/// privacy panels, turns the back key into the shell's exit prompt, and pushes the best score to the
/// games-service leaderboard when the screen starts.
/// </summary>
public sealed class Home : Component
{
    // the names of the objects this looks up, as the scene builders make them
    public const string PanelName = "Home";
    public const string HelpName = "Help";

    public const string SoundOnSprite = "sound_on";
    public const string SoundOffSprite = "sound_off";

    private static bool? _soundFlag;

    /// <summary>
    /// The game-wide sound flag. It starts from the stored choice, so a run that begins in a level (the
    /// home screen not yet shown) neither mutes the game nor writes over the player's setting.
    /// </summary>
    public static bool _soundOn
    {
        get
        {
            if (_soundFlag is { } on) return on;
            if (GameContext.World == null) return false;
            return (_soundFlag = IsSoundActive).Value;
        }
        set => _soundFlag = value;
    }

    public SceneObject? home;
    public SceneObject? help;
    public AudioClip? _backgroundMusic;
    public SceneObject? soundbtn;
    public int High_Score;
    public bool is_login;
    public SceneObject? PrivacyPolicy_Prompt;

    [ClassStateReset]
    public static void ResetClassState() => _soundFlag = null;

    // ---- class-level sound switch ----------------------------------------------------------------------

    public static void ActivateSounds(bool playSounds)
    {
        if (GameContext.World is not { } world) return;
        world.Prefs.SetInt(PrefKeys.Sound, playSounds ? 1 : 0);
        world.Audio.Paused = !playSounds;
    }

    public static bool IsSoundActive => GameContext.World?.Prefs.GetInt(PrefKeys.Sound) == 1;

    // ---- life ------------------------------------------------------------------------------------------

    protected override void OnEnabled() => Ads_True();

    protected override void OnStarted()
    {
        Screen.SetOrientation(ScreenOrientation.Portrait);
        PrivacyPolicy_Prompt?.SetActive(false);
        home = FindObject(PanelName);
        help = FindObject(HelpName);
        High_Score = World.Prefs.GetInt(PrefKeys.OldScore);
        help?.SetActive(false);
        _soundOn = IsSoundActive;
        soundbtn = FindObject(SoundBtn.WidgetName);
        World.Audio.Paused = !IsSoundActive;
        if (GetComponent<AudioSource>() is { } source)
        {
            source.Clip = _backgroundMusic;
            source.Loop = true;
            source.Play();
        }
        ActivityBridge.Step("home start", () =>
        {
            is_login = ActivityBridge.Call<bool>(World, "isLogin");
            if (is_login) ActivityBridge.Call(World, "submitScoreOnGBoard", High_Score, "Best Score");
        });
    }

    protected override void OnFrame()
    {
        ShowSoundState(soundbtn, _soundOn);
        ActivateSounds(_soundOn);

        if (vantor_engine.is_active_menu)
        {
            vantor_engine.is_active_menu = false;
            home?.SetActive(true);
            Ads_True();
        }

        // an overlay above (a full-screen ad, the leaderboard) takes the back action first
        if (!Input.TryConsumeBack(this)) return;
        // the back key closes an open score submission first, as its close button would
        if (FindFirst<SubmitScoreUI>() is { Panel_Score.ActiveInHierarchy: true } submission)
        {
            submission.closeButtonClick();
        }
        else if (FindFirst<LanguagePicker>() is { IsOpen: true } languages)
        {
            languages.Close();
        }
        else if (help is { ActiveSelf: true })
        {
            home?.SetActive(true);
            help.SetActive(false);
        }
        else if (vantor_engine.is_show_prompt)
        {
            // the exit prompt closes as its Back button would
            vantor_engine.is_show_prompt = false;
            vantor_engine.is_active_menu = true;
        }
        else if (PrivacyPolicy_Prompt is { ActiveSelf: true })
        {
            home?.SetActive(true);
            PrivacyPolicy_Prompt.SetActive(false);
        }
        else if (home is { ActiveSelf: true })
        {
            home.SetActive(false);
            vantor_engine.is_show_prompt = true;
            Ads_False();
        }
    }

    internal static void ShowSoundState(SceneObject? button, bool on)
    {
        if (button?.GetComponent<UiSprite>() is { } sprite) sprite.SpriteName = on ? SoundOnSprite : SoundOffSprite;
    }

    // ---- handlers bound to the home screen's buttons ---------------------------------------------------

    public void play_btn() => Scenes.Load("MainMenu");

    public void help_btn()
    {
        help?.SetActive(true);
        home?.SetActive(false);
    }

    /// <summary>The help panel's own close button.</summary>
    public void help_close()
    {
        home?.SetActive(true);
        help?.SetActive(false);
    }

    public void Privacy_Btn()
    {
        PrivacyPolicy_Prompt?.SetActive(true);
        home?.SetActive(false);
    }

    public void Privacy_Close()
    {
        PrivacyPolicy_Prompt?.SetActive(false);
        home?.SetActive(true);
    }

    public void sound_btn()
    {
        _soundOn = !_soundOn;
        ShowSoundState(soundbtn, _soundOn);
        ActivateSounds(_soundOn);
    }

    public void scoreboard() => ActivityBridge.Step("leaderboard button", () =>
    {
        is_login = ActivityBridge.Call<bool>(World, "isLogin");
        // signed out, the board asks to sign in first and opens once signed in
        ActivityBridge.Call(World, "onShowLeaderboardsRequested");
    });

    public void share_btn() => ActivityBridge.Step("share", () => ActivityBridge.Call<string>(World, "ShareOption", ShareText(GameSettings.Of(World))));

    public void Ads_True() => HomeAds.BannerOn();

    public void Ads_False() => HomeAds.BannerOff();

    /// <summary>The text the share button hands to the share sheet.</summary>
    public static string ShareText(GameSettings settings) =>
        " check it out 'Loftwick' -" + "http://" + settings.FriendLinkHostName + "/links/friendlink.aspx?id=" + vantor_engine.AppID;
}
