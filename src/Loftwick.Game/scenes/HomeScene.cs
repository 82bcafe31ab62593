/*
 * Builds the home screen's widget tree in code and ties its buttons to one Home controller. Build
 * creates the controller object first, then the home, help and privacy panels as groups on a
 * shared canvas, and only then attaches the controller. Last, a HomeLayout with the world, canvas,
 * home panel and controller goes to the score, ad and language widgets, which add their own parts.
 */
using System.Numerics;
using Loftwick.Engine;
using Loftwick.Game.Lang;

namespace Loftwick.Game;

/// <summary>What other parts of the game may add to the home screen, and where.</summary>
public sealed record HomeLayout(World World, SceneObject Canvas, SceneObject HomePanel, Home Controller)
{
    /// <summary>Free spots on the home panel (reference units, centre origin, y up).</summary>
    public static readonly Vector2 CoinsSpot = new(-160, 420), VideoOfferSpot = new(190, 420), RankingSpot = new(0, -290);
}

/// <summary>The home screen: title, play, sound, help, share, leaderboard and privacy, with its three panels.</summary>
public static class HomeScene
{
    public const string Name = "Home";

    public static void Build(World world)
    {
        var canvas = UiBuild.MenuScreen(world, "HomeCanvas");

        var ctlObj = world.CreateObject("HomeController");
        ctlObj.AddComponent(new AudioSource { Loop = true });
        // Created here because the buttons below bind to its methods, but attached to its object
        // only after the panels exist and PrivacyPolicy_Prompt is set.
        var home = new Home { _backgroundMusic = MenuMusic.Clip };

        // home panel
        var panel = UiBuild.Group(world, canvas, "Home");
        UiBuild.Sprite(world, panel, "TitleRibbon", "ribbon", 460, 122, 0, 300);
        UiBuild.Label(world, panel, "Title", "Loftwick", 400, 90, 0, 310, 64, bold: true, depth: 2);
        UiBuild.Text(world, panel, "Tagline", "home.tagline", 420, 40, 0, 220, 26, bold: true);
        UiBuild.Sprite(world, panel, "Mascot", "dragon", 130, 108, -200, -345);
        UiBuild.Button(world, panel, "PlayButton", "btn_play", 300, 110, 0, 40, home.play_btn);
        // Loads the daily scene directly, without going through the controller. The caption's box
        // is derived from the button's size: 240 by 64 gives about 221 by 51, raised by about 4.
        UiBuild.Button(world, panel, "DailyButton", "btn_blue", 240, 64, 0, 150, () => world.Scenes.Load(DailyScene.Name), "daily.title", 28);
        // The text starts empty; the BestScoreLabel on the same object is there to supply it.
        UiBuild.Label(world, panel, "BestScore", "", 400, 44, 0, -50, 28, bold: true).Object.AddComponent(new BestScoreLabel());
        // First of four 96 unit icons spaced 120 apart, from -180 to 180, which leaves gaps of 24
        // and keeps the row within the 540 wide group.
        UiBuild.Sprite(world, panel, "Sound", "sound_off", 96, 96, -180, -150)
            .AddComponent(new UiButton { Size = new Vector2(96, 96) }).Bind(home.sound_btn);
        UiBuild.Button(world, panel, "HelpButton", "btn_help", 96, 96, -60, -150, home.help_btn);
        UiBuild.Button(world, panel, "ShareButton", "btn_share", 96, 96, 60, -150, home.share_btn);
        UiBuild.Button(world, panel, "LeaderboardButton", "btn_leaderboard", 96, 96, 180, -150, home.scoreboard);
        UiBuild.Button(world, panel, "PrivacyButton", "btn_text", 200, 56, -30, -400, home.Privacy_Btn, "home.privacy", 24);

        // help panel
        var help = UiBuild.Group(world, canvas, "Help");
        UiBuild.Sprite(world, help, "HelpPanel", "panel", 470, 640, 0, -10);
        // Depth puts the ribbon (1) over the panel (0) and the title (2) over the ribbon, since
        // the three overlap at the top.
        UiBuild.Sprite(world, help, "HelpRibbon", "ribbon", 400, 106, 0, 300, depth: 1);
        UiBuild.Text(world, help, "HelpTitle", "help.title", 360, 70, 0, 306, 36, bold: true, depth: 2);
        UiBuild.Sprite(world, help, "HelpDragon", "dragon", 96, 80, 0, 200, depth: 1);
        // Uses a Source function instead of a text key because the body has the hint cost
        // formatted into it, so a changed LevelAdvisor.HintCost shows here without editing the
        // text. Passing a colour also turns off the outline that UiBuild.Label draws by default.
        UiBuild.Label(world, help, "HelpBody", "", 410, 340, 0, 10, 21, UiArt.Ink, wrap: true)
            .Object.AddComponent(new LocalizedText { Source = () => Texts.Format("help.body", LevelAdvisor.HintCost) });
        UiBuild.Label(world, help, "HelpVersion", GameVersion.Title, 400, 30, 0, -185, 20, UiArt.Ink);
        UiBuild.Button(world, help, "HelpClose", "btn_green", 240, 80, 0, -250, home.help_close, "help.close", 30);

        // privacy panel
        var privacy = UiBuild.Group(world, canvas, "PrivacyPolicy");
        UiBuild.Sprite(world, privacy, "PrivacyPanel", "panel", 470, 640, 0, -10);
        UiBuild.Sprite(world, privacy, "PrivacyRibbon", "ribbon", 400, 106, 0, 300, depth: 1);
        UiBuild.Text(world, privacy, "PrivacyTitle", "privacy.title", 360, 70, 0, 306, 36, bold: true, depth: 2);
        UiBuild.Text(world, privacy, "PrivacyBody", "privacy.body", 400, 380, 0, 40, 23, UiArt.Ink, wrap: true);
        UiBuild.Button(world, privacy, "PrivacyClose", "btn_green", 240, 80, 0, -250, home.Privacy_Close, "privacy.close", 30);
        // The controller gets this panel by reference, so it has to be set before the controller
        // is attached below. Build itself hides none of the panels.
        home.PrivacyPolicy_Prompt = privacy;

        ctlObj.AddComponent(home);

        // Later additions to the home panel go here, one line each (see HomeLayout for their spots):
        // the score board's submission panel and ranking button, the ad layer's coins and video offer.
        var layout = new HomeLayout(world, canvas, panel, home);
        // These run last because the layout they receive carries the finished home panel and a
        // controller already attached to its object.
        HomeScoreWidgets.Add(layout);
        Ads.AdHomeWidgets.AddTo(layout);
        LanguageWidgets.Add(layout);
    }
}
