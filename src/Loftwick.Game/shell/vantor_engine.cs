using System.Collections;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.ImmediateGui;
using Loftwick.Engine.Input;
using Loftwick.Engine.Logging;
using Loftwick.Engine.Routines;
using Loftwick.Game.Ads;
using Loftwick.Game.Art;
using Loftwick.Game.Core;
using Loftwick.Game.Lang;
using Loftwick.Platform.Host;

namespace Loftwick.Game.Shell;

/// <summary>
/// The app shell, alive from the first scene on: the one-time privacy gate, the splash hand-over and
/// games-service sign-in at start, the app's number, and the exit prompt the home screen asks for.
/// </summary>
public sealed class vantor_engine : Component, IGuiPass
{
    public const float ReferenceWidth = 480, ReferenceHeight = 800;

    public static GuiSkin? ads_skin;
    public static string AppID = "";
    public static bool is_show_prompt;
    public static bool is_active_menu;

    public bool is_login;
    public SceneObject? PrivacyPolicy_Prompt;
    public int temp;
    public Texture? game_bg, txt_bg, txt_exit_text, txt_exit, _txt_rateus, txt_back;
    public Texture? more_games, download_games;
    public Texture? games;
    public float _size = 15;

    [ClassStateReset]
    public static void ResetClassState()
    {
        ads_skin = null;
        AppID = "";
        is_show_prompt = false;
        is_active_menu = false;
    }

    protected override void OnCreated()
    {
        Object.SurvivesSceneLoad = true;
        PrivacyPolicy_Prompt?.SetActive(false);
        var prefs = World.Prefs;
        if (!prefs.HasKey(PrefKeys.IsPolicyAccepted)) PrefCodec.SetFlag(prefs, PrefKeys.IsPolicyAccepted, false);
        if (PrefCodec.GetFlag(prefs, PrefKeys.IsPolicyAccepted)) Scenes.Load("Home");
        else PrivacyPolicy_Prompt?.SetActive(true);
    }

    protected override void OnStarted()
    {
        StartRoutine(Hide(), nameof(Hide));
        HomeAds.BannerOff();
        ads_skin = World.Resources.Get<GuiSkin>("New GUISkin");
        AppID = GameSettings.Of(World).AppId;
        ActivityBridge.Step("shell start", () =>
        {
            is_login = ActivityBridge.Call<bool>(World, "isLogin");
            if (!is_login) ActivityBridge.Call(World, "onSignInButtonClicked");
        });
    }

    public void Privacy_Accept_Btn()
    {
        PrivacyPolicy_Prompt?.SetActive(false);
        PrefCodec.SetFlag(World.Prefs, PrefKeys.IsPolicyAccepted, true);
        Scenes.Load("Home");
    }

    public IEnumerator Hide()
    {
        yield return new WaitSeconds(1);
        ActivityBridge.Step("splash hand-over", () => ActivityBridge.Call(World, "hideSplashView"));
    }

    protected override void OnFrame()
    {
        // the exit question is asked from the frame it first shows
        if (is_show_prompt && !_exitAsked.IsAsked) _exitAsked.Ask(Input);
        else if (!is_show_prompt) _exitAsked.Withdraw();
        SwipeTexture();
    }

    private readonly Confirmation _exitAsked = new();

    public void SwipeTexture()
    {
        if (!is_show_prompt) return;
        games = temp > 29 ? more_games : download_games;
        if (temp >= 51) temp = 0;
        temp++;
    }

    void IGuiPass.OnGui(Gui gui)
    {
        if (is_show_prompt) prompt_cp(gui);
    }

    /// <summary>
    /// Where the prompt is laid out: the menus' 540 x 960 portrait box fitted into the screen. It is the whole
    /// screen at that shape; in a wider window the buttons, sized by the width, would otherwise run into each other.
    /// </summary>
    public static Rect PromptFrame(int screenW, int screenH)
    {
        var k = Math.Min(screenW / 540f, screenH / 960f);
        float w = 540 * k, h = 960 * k;
        return new Rect((screenW - w) / 2, (screenH - h) / 2, w, h);
    }

    /// <summary>The rectangle of a prompt button: placed on the reference layout, sized by the width only.</summary>
    public static Rect ButtonRect(float refX, float refY, Texture tex, float size, int screenW, int screenH) =>
        ButtonRect(refX, refY, tex, size, PromptFrame(screenW, screenH));

    private static Rect ButtonRect(float refX, float refY, Texture tex, float size, Rect frame)
    {
        var k = 1 + size / 100;
        var unit = frame.Width / ReferenceWidth;
        return new Rect(frame.X + refX * unit, frame.Y + refY * frame.Height / ReferenceHeight,
            tex.Width * k * unit, tex.Height * k * unit);
    }

    public void prompt_cp(Gui gui)
    {
        var frame = PromptFrame(gui.ScreenWidth, gui.ScreenHeight);
        float w = frame.Width, h = frame.Height;
        if (ads_skin != null) gui.Skin = ads_skin;
        gui.DrawTexture(new Rect(0, 0, gui.ScreenWidth, gui.ScreenHeight), game_bg);
        var tint = gui.Tint;
        gui.Tint = tint with { A = 50 };
        gui.DrawTexture(frame, txt_bg);
        gui.Tint = gui.Tint with { A = 255 };
        var unit = w / ReferenceWidth;
        if (txt_exit_text != null)
        {
            var title = new Rect(frame.X + 70f * unit, frame.Y + 110f * h / ReferenceHeight,
                txt_exit_text.Width * unit, txt_exit_text.Height * h / ReferenceHeight);
            gui.DrawTexture(title, txt_exit_text);
            gui.Label(title with { Height = title.Height * 0.8f }, Texts.Get("exit.title"), Caption(34 * unit));
        }
        gui.Label(new Rect(frame.X, frame.Y + 300f * h / ReferenceHeight, w, 120f * h / ReferenceHeight),
            Texts.Get("exit.question"), Caption(24 * unit, bold: false));

        if (PictureButton(gui, frame, 10, 500, txt_exit, Texts.Get("exit.exit"), PromptArt.EdgeMargin / 2) && _exitAsked.IsAnsweredBy(Input))
        {
            is_show_prompt = false;
            is_active_menu = true;
            Screen.Quit();
        }
        if (PictureButton(gui, frame, 140, 600, _txt_rateus, "    " + Texts.Get("exit.rate"))) OpenPage(GameSettings.Of(World).StoreUrl, "rate", nameof(GameSettings.StoreUrl));
        // Back is the prompt's main button: Enter stays in the game, and the ring never lands on Exit by chance
        if (txt_back != null) gui.MainButton(ButtonRect(320, 500, txt_back, _size, frame));
        if (PictureButton(gui, frame, 320, 500, txt_back, Texts.Get("exit.back"), -PromptArt.EdgeMargin / 2))
        {
            is_show_prompt = false;
            is_active_menu = true;
        }
        // the picture alternates to catch the eye; its caption stays, so the button does not read as two
        if (PictureButton(gui, frame, 130, 680, games, "     " + Texts.Get("exit.more_games"))) OpenPage(GameSettings.Of(World).DeveloperUrl, "more games", nameof(GameSettings.DeveloperUrl));
        if (Notice != null && Time.RealTime < _noticeUntil)
        {
            // the free band between the question and the Exit and Back buttons
            // an address needs a second line, and a wider band
            var two = Notice.Contains('\n');
            var band = two
                ? new Rect(frame.X + 20f * unit, frame.Y + 428f * h / ReferenceHeight, 440f * unit, 68f * h / ReferenceHeight)
                : new Rect(frame.X + 60f * unit, frame.Y + 440f * h / ReferenceHeight, 360f * unit, 44f * h / ReferenceHeight);
            gui.DrawRect(band, new Color(0.05f, 0.07f, 0.14f, 1f));
            gui.Label(band, Notice, Caption((two ? 16 : 20) * unit, bold: false));
        }
        gui.Skin = GuiSkin.Default;
    }

    /// <summary>A picture button with its caption; <paramref name="captionShift"/> moves the caption (in texels) where the picture's face is off its centre.</summary>
    private bool PictureButton(Gui gui, Rect frame, float refX, float refY, Texture? tex, string caption, float captionShift = 0)
    {
        if (tex == null) return false;
        var rect = ButtonRect(refX, refY, tex, _size, frame);
        gui.DrawTexture(rect, tex);
        var shift = captionShift * rect.Width / tex.Width;
        gui.Label(rect with { X = rect.X + shift, Height = rect.Height * 0.9f }, caption, Caption(rect.Height * 0.34f));
        return gui.Button(rect, "", gui.Skin.Button);
    }

    // Made once and resized per label: the prompt is drawn every GUI pass while it is open.
    private readonly GuiStyle _caption = new() { Bold = true, TextColor = Color.White, Alignment = TextAnchor.MiddleCenter };
    private readonly GuiStyle _plainCaption = new() { TextColor = Color.White, Alignment = TextAnchor.MiddleCenter };

    private GuiStyle Caption(float size, bool bold = true)
    {
        var style = bold ? _caption : _plainCaption;
        style.FontSize = Math.Max(8, (int)size);
        return style;
    }


    /// <summary>What the player reads when no browser opened the page: the address itself, to paste or type.</summary>
    public static string NoBrowserNotice(string url, bool copied) => Texts.Get(copied ? "exit.copied" : "exit.show_address") + "\n" + url;
    public const float NoticeSeconds = 2.5f;

    /// <summary>A short line shown on the prompt itself (it covers the whole screen, so an overlay notice would hide under it).</summary>
    public string? Notice { get; private set; }
    private double _noticeUntil;

    /// <summary>Long enough to read, or type, an address.</summary>
    public const float AddressSeconds = 10f;

    private void Tell(string notice, float seconds = NoticeSeconds)
    {
        Notice = notice;
        _noticeUntil = Time.RealTime + seconds;
    }

    private void OpenPage(string url, string button, string setting)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            Log.Info($"The {button} button does nothing: no address is set ({setting}).");
            Tell(Texts.Get("exit.no_page"));
            return;
        }
        var opened = false;
        if (World.Services.Get<IUrlOpener>() is not { } opener)
            Log.Warn($"The {button} button cannot open {url}: no browser opener on this host.");
        else
        {
            try { opened = opener.Open(url); }
            catch (Exception e) { Log.Warn($"The {button} button could not open {url}: {e.Message}"); }
        }
        if (opened) return;
        // no browser: the address goes on the screen and on the clipboard, so the player can still get there
        var copied = false;
        if (World.Services.Get<IClipboard>() is { } clipboard)
        {
            try { clipboard.SetText(url); copied = true; }
            catch (Exception e) { Log.Warn($"The {button} button could not copy {url}: {e.Message}"); }
        }
        Log.Info($"The {button} button showed {url}{(copied ? " and copied it to the clipboard" : "")}: no browser opened it.");
        Tell(NoBrowserNotice(url, copied), AddressSeconds);
    }
}
