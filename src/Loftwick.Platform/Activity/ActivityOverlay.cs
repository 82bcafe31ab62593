using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.ImmediateGui;

namespace Loftwick.Platform.Activity;

/// <summary>
/// Draws what the desktop activity shows over the game: the launch splash, the sign-in choice, the
/// leaderboard and short notices. Lives for the whole run.
/// </summary>
public sealed class ActivityOverlay : Component, IGuiPass
{
    private readonly DesktopActivity _activity;
    private Texture? _splash, _panel, _card, _button, _buttonQuiet, _pill;

    // Made once and resized per pass: the splash and the sign-in banner are drawn every GUI pass while they show.
    private readonly GuiStyle _noticeStyle = new() { TextColor = Color.White };
    private readonly GuiStyle _splashTitle = new() { Bold = true, TextColor = new Color(1f, 0.95f, 0.75f) };
    private readonly GuiStyle _splashLine = new() { TextColor = new Color(0.85f, 0.93f, 1f) };
    private readonly GuiStyle _signInTitle = new() { Bold = true, TextColor = new Color(0.15f, 0.2f, 0.35f), Alignment = TextAnchor.MiddleLeft };
    private readonly GuiStyle _signInLine = new() { TextColor = new Color(0.3f, 0.35f, 0.45f), Alignment = TextAnchor.MiddleLeft };
    private readonly GuiStyle _boardTitle = new() { Bold = true, TextColor = new Color(1f, 0.86f, 0.35f) };
    private readonly GuiStyle _boardName = new() { TextColor = new Color(0.85f, 0.9f, 1f) };
    private readonly GuiStyle _boardRow = new() { TextColor = Color.White, Alignment = TextAnchor.MiddleLeft };
    private readonly GuiStyle _boardDate = new() { TextColor = new Color(0.75f, 0.82f, 0.95f), Alignment = TextAnchor.MiddleRight };
    private readonly GuiStyle _boardEmpty = new() { Bold = true, TextColor = Color.White };
    private readonly GuiStyle _boardHint = new() { TextColor = new Color(0.75f, 0.82f, 0.95f) };
    private readonly GuiStyle _buttonStyle = new() { Bold = true, TextColor = Color.White };
    private readonly GuiStyle _quietButtonStyle = new() { Bold = true, TextColor = Color.White };
    private readonly GuiStyle _catcher = GuiStyle.Invisible();

    public ActivityOverlay(DesktopActivity activity)
    {
        _activity = activity;
        // the activity's views lie over the game's: drawn over its prompts, and pressed before them
        GuiDepth = -100;
    }

    protected override void OnFrame() => _activity.OnFrame();

    void IGuiPass.OnGui(Gui gui)
    {
        float w = gui.ScreenWidth, h = gui.ScreenHeight;
        var k = LayoutScale(w, h);
        EnsureArt();

        var signIn = SignInOnScreen(_activity);
        if (_activity.LeaderboardShowing is { } board) DrawLeaderboard(gui, board, w, h, k);
        if (signIn) DrawSignIn(gui, SignInRect(w, h), k);
        if (NoticeOnScreen(_activity, Time.RealTime) is { } notice)
        {
            var r = NoticeAt(_activity, w, h);
            gui.DrawTexture(r, _pill);
            gui.Label(r, notice, Sized(_noticeStyle, 20 * k));
        }
        if (_activity.SplashShowing) DrawSplash(gui, w, h, k);
    }

    private static bool SignInOnScreen(DesktopActivity a) => a.SignInShowing && !a.SplashShowing;

    private static string? NoticeOnScreen(DesktopActivity a, double now) => a.Notice is { } n && now < a.NoticeUntil ? n : null;

    /// <summary>Where the notice stands: its strip, or just above the sign-in strip while that holds the spot.</summary>
    private static Rect NoticeAt(DesktopActivity a, float w, float h)
    {
        var r = NoticeRect(w, h);
        return SignInOnScreen(a) ? r with { Y = r.Y - 58 * LayoutScale(w, h) } : r;
    }

    /// <summary>
    /// The strips the player must read or press that are on screen now (sign-in, notice). An ad banner that
    /// would lie over one of them steps aside while it shows.
    /// </summary>
    public static IEnumerable<Rect> StripsOnScreen(DesktopActivity a, float w, float h, double now)
    {
        if (SignInOnScreen(a)) yield return SignInRect(w, h);
        if (NoticeOnScreen(a, now) != null) yield return NoticeAt(a, w, h);
    }

    /// <summary>
    /// The bottom strip of the 540 x 960 menu layout (letterboxed like the menus): under the home screen's
    /// last button and clear of its coin total and video offer at the top.
    /// </summary>
    public static Rect SignInRect(float w, float h)
    {
        var k = LayoutScale(w, h);
        var bottom = (h + 960 * k) / 2;
        return new Rect(w / 2 - 260 * k, bottom - 50 * k, 520 * k, 48 * k);
    }

    /// <summary>Short notices take the same strip, so they cover nothing a player needs.</summary>
    public static Rect NoticeRect(float w, float h)
    {
        var k = LayoutScale(w, h);
        var bottom = (h + 960 * k) / 2;
        return new Rect(w / 2 - 230 * k, bottom - 50 * k, 460 * k, 46 * k);
    }

    private void DrawSplash(Gui gui, float w, float h, float k)
    {
        // the splash covers the game: presses on it go nowhere
        gui.Button(new Rect(0, 0, w, h), "", _catcher);
        gui.DrawTexture(new Rect(0, 0, w, h), _splash);
        gui.Label(new Rect(0, h * 0.32f, w, 110 * k), "Loftwick", Sized(_splashTitle, 86 * k));
        gui.Label(new Rect(0, h * 0.32f + 110 * k, w, 40 * k), _activity.Text("home.tagline", "bring the dragons home"), Sized(_splashLine, 28 * k));
    }

    private void DrawSignIn(Gui gui, Rect card, float k)
    {
        gui.DrawTexture(card, _card);
        gui.Label(new Rect(card.X + 16 * k, card.Y + 3 * k, 300 * k, 24 * k), _activity.Text("activity.games_service", "Games service"), Sized(_signInTitle, 19 * k));
        gui.Label(new Rect(card.X + 16 * k, card.Y + 25 * k, 300 * k, 20 * k), _activity.Text("activity.sign_in_line", "Sign in to keep your best scores"), Sized(_signInLine, 14 * k));
        var yes = new Rect(card.X + 302 * k, card.Y + 5 * k, 110 * k, 38 * k);
        var no = new Rect(card.X + 418 * k, card.Y + 5 * k, 94 * k, 38 * k);
        if (gui.Button(yes, _activity.Text("activity.sign_in", "Sign in"), ButtonStyle(k * 0.8f))) _activity.ChooseSignIn(true);
        if (gui.Button(no, _activity.Text("activity.later", "Later"), QuietButtonStyle(k * 0.8f))) _activity.ChooseSignIn(false);
        // presses on the banner's text stay on the banner, not on what lies under it
        gui.Button(card, "", _catcher);
    }

    private void DrawLeaderboard(Gui gui, string board, float w, float h, float k)
    {
        gui.DrawRect(new Rect(0, 0, w, h), new Color(0, 0, 0, 0.55f));
        var panel = new Rect(w / 2 - 230 * k, h / 2 - 330 * k, 460 * k, 660 * k);
        gui.DrawTexture(panel, _panel);
        gui.Label(new Rect(panel.X, panel.Y + 24 * k, panel.Width, 44 * k), _activity.Text("activity.leaderboard", "Trophy board"), Sized(_boardTitle, 38 * k));
        gui.Label(new Rect(panel.X, panel.Y + 70 * k, panel.Width, 30 * k), board, Sized(_boardName, 22 * k));
        var entries = _activity.Profile.Board(board);
        var row = Sized(_boardRow, 26 * k);
        var right = Sized(_boardDate, 20 * k);
        if (entries.Count == 0)
        {
            gui.Label(new Rect(panel.X, panel.Y + 250 * k, panel.Width, 40 * k), _activity.Text("activity.no_scores", "No scores yet"), Sized(_boardEmpty, 28 * k));
            gui.Label(new Rect(panel.X, panel.Y + 295 * k, panel.Width, 30 * k), _activity.Text("activity.board_hint", "Your best score is sent each time you come home."),
                Sized(_boardHint, 18 * k));
        }
        for (var i = 0; i < entries.Count; i++)
        {
            var y = panel.Y + 120 * k + i * 44 * k;
            if (i % 2 == 0) gui.DrawRect(new Rect(panel.X + 20 * k, y, panel.Width - 40 * k, 42 * k), new Color(1, 1, 1, 0.07f));
            gui.Label(new Rect(panel.X + 36 * k, y, 300 * k, 42 * k), $"{i + 1}.  {entries[i].Score.ToString("N0", _activity.Culture())}  {_activity.Profile.Player}", row);
            gui.Label(new Rect(panel.X + 36 * k, y, panel.Width - 72 * k, 42 * k), entries[i].At.ToString("d", _activity.Culture()), right);
        }
        var close = new Rect(w / 2 - 100 * k, panel.Y + panel.Height - 80 * k, 200 * k, 56 * k);
        if (gui.Button(close, _activity.Text("activity.close", "Close"), ButtonStyle(k))) _activity.CloseLeaderboard();
        // the board covers the game: presses beside the close button go nowhere
        gui.Button(new Rect(0, 0, w, h), "", _catcher);
    }

    /// <summary>Screen pixels per pixel of the 540 x 960 menu layout, letterboxed like the menus.</summary>
    private static float LayoutScale(float w, float h) => Math.Min(w / 540f, h / 960f);

    private static GuiStyle Sized(GuiStyle style, float size)
    {
        style.FontSize = (int)size;
        return style;
    }

    private GuiStyle ButtonStyle(float k) => Sized(_buttonStyle, 24 * k);

    private GuiStyle QuietButtonStyle(float k) => Sized(_quietButtonStyle, 24 * k);

    private sealed record Art(Texture Splash, Texture Panel, Texture Card, Texture Button, Texture ButtonQuiet, Texture Pill);

    // painted on another thread from the moment the overlay is made, so the first GUI pass only picks it up
    private Task<Art>? _painting;

    protected override void OnCreated() => _painting = Task.Run(PaintArt);

    private void EnsureArt()
    {
        if (_splash != null) return;
        var art = _painting?.GetAwaiter().GetResult() ?? PaintArt();
        (_splash, _panel, _card, _button, _buttonQuiet, _pill) = (art.Splash, art.Panel, art.Card, art.Button, art.ButtonQuiet, art.Pill);
        _buttonStyle.Normal = _button;
        _quietButtonStyle.Normal = _buttonQuiet;
    }

    private static Art PaintArt()
    {
        var splash = new Texture("splash", 135, 240);
        Painter.VerticalGradient(splash, new Color(0.10f, 0.16f, 0.38f), new Color(0.16f, 0.52f, 0.62f));
        var colours = new[] { new Color(0.93f, 0.33f, 0.31f), new Color(0.98f, 0.78f, 0.25f), new Color(0.35f, 0.75f, 0.4f), new Color(0.32f, 0.55f, 0.95f) };
        for (var i = 0; i < 7; i++)
            for (var j = 0; j < 3; j++)
                Painter.FillRoundedRect(splash, 6 + i * 18, 180 + j * 18, 16, 16, 3, colours[(i + j * 2) % 4], colours[(i + j * 2) % 4] * 0.8f);
        Painter.FillRoundedRect(splash, 0, 234, 135, 6, 0, new Color(0.3f, 0.62f, 0.25f), new Color(0.2f, 0.45f, 0.2f));

        var panel = new Texture("overlay-panel", 230, 330);
        Painter.FillRoundedRect(panel, 1, 1, 228, 328, 22, new Color(0.20f, 0.27f, 0.48f), new Color(0.12f, 0.16f, 0.3f));
        var card = new Texture("overlay-card", 260, 24);
        Painter.FillRoundedRect(card, 1, 1, 258, 22, 10, new Color(1f, 1f, 1f, 0.97f), new Color(0.9f, 0.93f, 0.98f, 0.97f));
        var button = new Texture("overlay-button", 96, 28);
        Painter.FillRoundedRect(button, 1, 1, 94, 26, 12, new Color(0.35f, 0.75f, 0.38f), new Color(0.2f, 0.55f, 0.25f));
        var quiet = new Texture("overlay-button-quiet", 96, 28);
        Painter.FillRoundedRect(quiet, 1, 1, 94, 26, 12, new Color(0.55f, 0.6f, 0.7f), new Color(0.4f, 0.45f, 0.55f));
        var pill = new Texture("overlay-pill", 115, 16);
        Painter.FillRoundedRect(pill, 0, 0, 115, 16, 8, new Color(0.08f, 0.1f, 0.16f, 0.88f), new Color(0.08f, 0.1f, 0.16f, 0.88f));
        return new Art(splash, panel, card, button, quiet, pill);
    }
}
