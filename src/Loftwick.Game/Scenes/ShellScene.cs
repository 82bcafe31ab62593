/*
 * Builds the start scene in one pass: a menu canvas, the privacy prompt grouped under a single
 * object, and the shell component, which is handed that group and supplies the accept button's
 * click handler.
 */
using Loftwick.Engine.Core;
using Loftwick.Game.Art;
using Loftwick.Game.Shell;

namespace Loftwick.Game.Scenes;

/// <summary>The first scene: the shell that lives for the whole run, and the first-run privacy prompt.</summary>
public static class ShellScene
{
    public const string Name = "Shell";

    public static void Build(World world)
    {
        // MenuScreen also makes the main camera and a backdrop at depth -10, beneath the prompt's
        // pieces at depths 0 to 2.
        var canvas = WidgetKit.MenuScreen(world, "ShellCanvas");

        var prompt = WidgetKit.Group(world, canvas, "PrivacyPolicy");
        WidgetKit.Sprite(world, prompt, "PrivacyPanel", "panel", 470, 640, 0, -10);
        WidgetKit.Sprite(world, prompt, "PrivacyRibbon", "ribbon", 400, 106, 0, 300, depth: 1);
        WidgetKit.Text(world, prompt, "PrivacyTitle", "privacy.title", 360, 70, 0, 306, 36, bold: true, depth: 2);
        WidgetKit.Text(world, prompt, "PrivacyWelcome", "privacy.welcome", 400, 50, 0, 210, 30, UiArt.Ink, bold: true);
        WidgetKit.Text(world, prompt, "PrivacyBody", "privacy.body", 400, 300, 0, 40, 23, UiArt.Ink, wrap: true);

        var shellObj = world.CreateObject("vantor_engine");
        var shell = new vantor_engine
        {
            PrivacyPolicy_Prompt = prompt,
            game_bg = PromptArt.GameBackground,
            txt_bg = PromptArt.Overlay,
            txt_exit_text = PromptArt.Title,
            txt_exit = PromptArt.Exit,
            _txt_rateus = PromptArt.Rate,
            txt_back = PromptArt.Back,
            more_games = PromptArt.MoreGames,
            download_games = PromptArt.DownloadGames,
        };
        // Needs the shell instance already built, since its method is bound here. The button spans
        // y -298 to -202, inside the panel's -330 to 310.
        WidgetKit.Button(world, prompt, "AcceptButton", "btn_green", 300, 96, 0, -250, shell.Privacy_Accept_Btn, "privacy.accept", 34)
            .AddComponent<DefaultButton>();
        // Attached last, so the shell joins its object with its fields filled and the prompt
        // complete.
        shellObj.AddComponent(shell);
    }
}
