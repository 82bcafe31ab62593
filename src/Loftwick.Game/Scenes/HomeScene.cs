using System.Numerics;
using Loftwick.Engine.Audio;
using Loftwick.Engine.Core;
using Loftwick.Engine.Widgets;
using Loftwick.Game.Art;
using Loftwick.Game.Core;
using Loftwick.Game.Game.Advice;
using Loftwick.Game.Lang;
using Loftwick.Game.Progress;

namespace Loftwick.Game.Scenes;

/// <summary>The home screen: title, play, sound, help, share, leaderboard and privacy, with its three panels.</summary>
public static class HomeScene
{
    public const string Name = "Home";

    public static void Build(World world)
    {
        var canvas = WidgetKit.MenuScreen(world, "HomeCanvas");

        var ctlObj = world.CreateObject("HomeController");
        ctlObj.AddComponent(new AudioSource { Loop = true });
        var home = new Home { _backgroundMusic = MenuMusic.Clip };

        // home panel
        var panel = WidgetKit.Group(world, canvas, Home.PanelName);
        WidgetKit.Sprite(world, panel, "TitleRibbon", "ribbon", 460, 122, 0, 300);
        WidgetKit.Label(world, panel, "Title", "Loftwick", 400, 90, 0, 310, 64, bold: true, depth: 2);
        WidgetKit.Text(world, panel, "Tagline", "home.tagline", 420, 40, 0, 220, 26, bold: true);
        WidgetKit.Sprite(world, panel, "Mascot", "dragon", 130, 108, -200, -345);
        WidgetKit.Button(world, panel, "PlayButton", "btn_play", 300, 110, 0, 40, home.play_btn);
        WidgetKit.Button(world, panel, "DailyButton", "btn_blue", 240, 64, 0, 150, () => world.Scenes.Load(DailyScene.Name), "daily.title", 28);
        WidgetKit.Label(world, panel, "BestScore", "", 400, 44, 0, -50, 28, bold: true).Object.AddComponent(new BestScoreLabel());
        // the chain's stars: its ten levels and two bonus levels
        WidgetKit.Label(world, panel, "StarsTotal", "", 400, 30, 0, -86, 22, bold: true).Object.AddComponent(new LocalizedText
        {
            Source = () => Texts.Format("home.stars", Levels.LevelStars.Total(world.Prefs, Levels.LevelStars.ChainScenes), Levels.LevelStars.ChainScenes.Count * Levels.LevelStars.Most),
        });
        WidgetKit.Sprite(world, panel, SoundBtn.WidgetName, "sound_off", 96, 96, -180, -150)
            .AddComponent(new UiButton { Size = new Vector2(96, 96) }).Bind(home.sound_btn);
        WidgetKit.Button(world, panel, "HelpButton", "btn_help", 96, 96, -60, -150, home.help_btn);
        WidgetKit.Button(world, panel, "ShareButton", "btn_share", 96, 96, 60, -150, home.share_btn);
        WidgetKit.Button(world, panel, "LeaderboardButton", "btn_leaderboard", 96, 96, 180, -150, home.scoreboard);
        // wide enough for the longest word of it ("Конфиденциальность") at its size, beside the language button
        WidgetKit.Button(world, panel, "PrivacyButton", "btn_text", 286, 56, -42, -400, home.Privacy_Btn, "home.privacy", 24);

        // help panel
        var help = WidgetKit.Group(world, canvas, Home.HelpName);
        WidgetKit.Sprite(world, help, "HelpPanel", "panel", 470, 640, 0, -10);
        WidgetKit.Sprite(world, help, "HelpRibbon", "ribbon", 400, 106, 0, 300, depth: 1);
        WidgetKit.Text(world, help, "HelpTitle", "help.title", 360, 70, 0, 306, 36, bold: true, depth: 2);
        WidgetKit.Sprite(world, help, "HelpDragon", "dragon", 96, 80, 0, 200, depth: 1);
        // the text's box starts under the dragon, so a long text's first line never meets its chin
        WidgetKit.Label(world, help, "HelpBody", "", 410, 310, 0, -2, 21, UiArt.Ink, wrap: true)
            .Object.AddComponent(new LocalizedText { Source = () => Texts.Format("help.body", LevelAdvisor.HintCost) });
        WidgetKit.Label(world, help, "HelpVersion", GameVersion.Title, 400, 30, 0, -185, 20, UiArt.Ink);
        WidgetKit.Button(world, help, "HelpClose", "btn_green", 240, 80, 0, -250, home.help_close, "help.close", 30);

        // privacy panel
        var privacy = WidgetKit.Group(world, canvas, "PrivacyPolicy");
        WidgetKit.Sprite(world, privacy, "PrivacyPanel", "panel", 470, 640, 0, -10);
        WidgetKit.Sprite(world, privacy, "PrivacyRibbon", "ribbon", 400, 106, 0, 300, depth: 1);
        WidgetKit.Text(world, privacy, "PrivacyTitle", "privacy.title", 360, 70, 0, 306, 36, bold: true, depth: 2);
        WidgetKit.Text(world, privacy, "PrivacyBody", "privacy.body", 400, 380, 0, 40, 23, UiArt.Ink, wrap: true);
        WidgetKit.Button(world, privacy, "PrivacyClose", "btn_green", 240, 80, 0, -250, home.Privacy_Close, "privacy.close", 30);
        home.PrivacyPolicy_Prompt = privacy;

        ctlObj.AddComponent(home);

        // Later additions to the home panel go here, one line each (see HomeLayout for their spots):
        // the score board's submission panel and ranking button, the ad layer's coins and video offer.
        var layout = new HomeLayout(world, canvas, panel, home);
        HomeScoreWidgets.Add(layout);
        AdHomeWidgets.AddTo(layout);
        LanguageWidgets.Add(layout);
    }
}
