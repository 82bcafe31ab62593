/*
 * Builds the daily level's menu screen from fixed positions and leaves its behaviour to a
 * DailyScreen. Build makes that component first, because the back and play buttons take its
 * methods as handlers, then stores in it the labels and play button it creates. The component
 * joins the world last, once those references are set.
 */
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Widgets;
using Loftwick.Game.Art;
using Loftwick.Game.Levels.Play;

namespace Loftwick.Game.Scenes;

/// <summary>"Daily": today's level with the player's best, a play button, and the day's board.</summary>
public static class DailyScene
{
    public const string Name = DailyScreen.SceneName;

    public static void Build(World world)
    {
        var canvas = WidgetKit.MenuScreen(world, "DailyCanvas");
        WidgetKit.PlainBackdrop(canvas);
        var screen = new DailyScreen();

        WidgetKit.Button(world, canvas, "DailyBack", "btn_back", 64, 64, -228, 430, screen.Back);
        WidgetKit.Sprite(world, canvas, "DailyRibbon", "ribbon", 420, 110, 0, 340);
        WidgetKit.Text(world, canvas, "DailyTitle", "daily.title", 360, 70, 0, 350, 42, bold: true, depth: 2);
        screen.DateText = WidgetKit.Label(world, canvas, "DailyDate", "", 460, 40, 0, 265, 28, bold: true);
        WidgetKit.Sprite(world, canvas, "DailyDragon", "dragon", 110, 92, 0, 196);
        screen.Info = WidgetKit.Label(world, canvas, "DailyInfo", "", 470, 80, 0, 106, 23, bold: true, wrap: true);
        screen.PlayButton = WidgetKit.Button(world, canvas, "DailyPlay", "btn_play", 260, 96, 0, 10, screen.Play);

        // the board's panel ends above the banner strip at the bottom (50 of 960), with some air
        WidgetKit.Sprite(world, canvas, "DailyBoardPanel", "panel", 470, 370, 0, -233);
        WidgetKit.Text(world, canvas, "DailyBoardTitle", "daily.board", 400, 40, 0, -75, 28, UiArt.Ink, bold: true);
        // Shares the rows' space: y -200 falls between the third row (-175) and the fourth (-205),
        // so text in both would overlap.
        screen.BoardStatus = WidgetKit.Label(world, canvas, "DailyBoardStatus", "", 420, 40, 0, -200, 22, UiArt.Ink, bold: true);
        screen.Rows = new UiLabel?[DailyScreen.RowsShown];
        for (var i = 0; i < DailyScreen.RowsShown; i++)
        {
            // Rows step down 30 from y -115, so row 7 is centred at -325 and ends at -340. The
            // player's own line starts at -355, which leaves room for eight rows; a ninth would
            // run into it.
            var row = WidgetKit.Label(world, canvas, "DailyRow" + i, "", 400, 30, 0, -115 - i * 30, 22, UiArt.Ink);
            row.Alignment = TextAnchor.MiddleLeft;
            screen.Rows[i] = row;
        }
        screen.Own = WidgetKit.Label(world, canvas, "DailyOwn", "", 400, 34, 0, -372, 22, UiArt.Ink, bold: true);

        world.CreateObject("DailyScreen").AddComponent(screen);
    }
}
