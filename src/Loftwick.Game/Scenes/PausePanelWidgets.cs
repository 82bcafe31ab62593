using System.Numerics;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Widgets;
using Loftwick.Game.Art;
using Loftwick.Game.Game;

namespace Loftwick.Game.Scenes;

/// <summary>The level's pause panel: Resume / Restart / Home / Quit, and the question whether to quit.</summary>
public static class PausePanelWidgets
{
    public static (SceneObject Panel, SceneObject Menu, SceneObject Confirm) Build(PausePanel pause)
    {
        var world = pause.World;
        var canvas = WidgetKit.Canvas(world, "PauseCanvas", order: 40);
        var panel = WidgetKit.Group(world, canvas, "PausePanel");
        // the dim cover takes every press, so nothing behind the panel is tapped while it shows
        panel.AddComponent(new UiSprite { Size = new Vector2(4000, 4000), Color = new Color(0.05f, 0.08f, 0.15f, 0.6f), BlocksPointer = true, Depth = -1 });
        var menu = WidgetKit.Group(world, panel, "PauseMenu");
        // the menu's own plate: the quit question has its card instead
        WidgetKit.Sprite(world, menu, "PausePlate", "panel", 420, 560, 0, 0, depth: 0);
        WidgetKit.Text(world, menu, "PauseTitle", "pause.title", 380, 70, 0, 200, 48, bold: true, depth: 2);
        WidgetKit.Button(world, menu, "ResumeBtn", "btn_green", 300, 84, 0, 95, pause.Close, "pause.resume", 32);
        WidgetKit.Button(world, menu, "PauseRestartBtn", "btn_blue", 300, 84, 0, -5, pause.Restart, "pause.restart", 32);
        WidgetKit.Button(world, menu, "PauseHomeBtn", "btn_blue", 300, 84, 0, -105, pause.Home, "pause.home", 32);
        // red, as leaving the game is: a faint grey pill read as a disabled button
        WidgetKit.Button(world, menu, "PauseQuitBtn", "btn_red", 300, 84, 0, -205, pause.AskToQuitFromMenu, "pause.quit", 32);

        // the question in the exit prompt's look (its card, ribbon, dragon, red quit and green stay), over the plate
        var confirm = WidgetKit.Group(world, panel, "QuitConfirm");
        WidgetKit.TextureSprite(world, confirm, "QuitCard", PromptArt.QuitCard, new Vector2(440, 480), new Vector2(0, 0), Color.White)
            .GetComponent<UiSprite>()!.Depth = 1;
        WidgetKit.TextureSprite(world, confirm, "QuitRibbon", PromptArt.Title, new Vector2(420, 111), new Vector2(0, 236), Color.White)
            .GetComponent<UiSprite>()!.Depth = 2;
        WidgetKit.Text(world, confirm, "QuitTitle", "pause.quit_title", 330, 60, 0, 242, 32, bold: true, depth: 3);
        WidgetKit.Raise(WidgetKit.Button(world, confirm, "QuitYesBtn", "btn_red", 180, 76, -100, -150, pause.ConfirmQuit, "pause.quit", 30), 3);
        WidgetKit.Raise(WidgetKit.Button(world, confirm, "QuitNoBtn", "btn_green", 180, 76, 100, -150, pause.CancelQuit, "pause.cancel", 30), 3);
        return (panel, menu, confirm);
    }

}
