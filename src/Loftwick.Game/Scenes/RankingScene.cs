/*
 * Lays out the ranking screen on a 960 by 540 canvas and wires it to a ScoreUI component, which
 * handles the tabs and OK. No rows are made here: Build makes the row template available as a
 * resource and hands ScoreUI the group for the rows. Headers take their columns from RankingStrip,
 * the class that also places the labels in a row, so a column moved there moves in both. Tab and
 * Caption build the pressable parts.
 */
using System.Numerics;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Widgets;
using Loftwick.Game.Art;
using Loftwick.Game.Lang;
using Loftwick.Game.Scores;

namespace Loftwick.Game.Scenes;

/// <summary>The ranking screen, "Ranking": five tabs, the rows' scroll area, the status label and OK, in landscape.</summary>
public static class RankingScene
{
    public const string Name = "Ranking";

    private static readonly Color Ink = Color.FromHex("#3A2A14");

    public static void Build(World world)
    {
        // Adding only when the name is absent lets the screen be built again with the same
        // resources without adding the template twice.
        if (!world.Resources.Has(RankingStrip.SetOfOne.Name)) world.Resources.Add(RankingStrip.SetOfOne);
        var canvasObj = world.CreateObject("RankingCanvas");
        canvasObj.AddComponent(new UiCanvas { ReferenceWidth = 960, ReferenceHeight = 540 });

        var back = world.CreateObject("Background", canvasObj);
        back.AddComponent(new UiSprite { Atlas = ScoreArt.Atlas, SpriteName = ScoreArt.WidePanel, Size = new(944, 528) });

        var title = world.CreateObject("Title", canvasObj);
        // Inside the panel's border (8 units) with a margin: title, tabs, headers and rows from the top, OK
        // at the bottom.
        title.Transform.LocalPosition = new(0, 226, 0);
        title.AddComponent(new UiLabel { Size = new(400, 30), FontSize = 26, Bold = true, Color = Ink });
        title.AddComponent(new LocalizedText { Key = "ranking.title" });

        var ui = world.CreateObject("ScoreUI", canvasObj);
        // Created before the tabs and OK, because their clicks are bound to this instance's
        // methods.
        var screen = ui.AddComponent(new ScoreUI());

        // Two groups share the line: the first two tabs span x -460 to -90, the three periods -10
        // to 430, with 10 between neighbours and 80 between the groups. The starting sprites show
        // the world ranking and today as chosen.
        Tab(world, canvasObj, ScoreUI.MyWorldRankingName, "My_world_ranking_on", "ranking.world", -370, 180, screen.ClickOnWorldRanking);
        Tab(world, canvasObj, ScoreUI.TopTenName, "top_ten_off", "ranking.top10", -180, 180, screen.ClickOnTopTen);
        Tab(world, canvasObj, ScoreUI.TodayBarName, "today_selected", "ranking.today", 60, 140, screen.OnTodayClick);
        Tab(world, canvasObj, ScoreUI.WeekBarName, "week_unselected", "ranking.week", 210, 140, screen.OnWeekClick);
        Tab(world, canvasObj, ScoreUI.MonthBarName, "month_unselected", "ranking.month", 360, 140, screen.OnMonthClick);

        // Each header stands over its column as the rows align it: the name starts under "Player", the
        // score ends under "Score".
        foreach (var (text, key, x, align) in new[]
                 {
                     ("Rank", "ranking.rank", RankingStrip.NumberX, TextAnchor.MiddleCenter),
                     ("Player", "ranking.player", RankingStrip.NameLeft + 70, TextAnchor.MiddleLeft),
                     ("Date", "ranking.date", RankingStrip.DateX, TextAnchor.MiddleCenter),
                     ("Score", "ranking.score", RankingStrip.ScoreRight - 70, TextAnchor.MiddleRight),
                     ("Country", "ranking.country", RankingStrip.CountryX, TextAnchor.MiddleCenter),
                 })
        {
            // The first item of each tuple only names the object and picks the width below; the
            // words shown come from the key.
            var h = world.CreateObject("Header" + text, canvasObj);
            h.Transform.LocalPosition = new(x, 138, 0);
            // The 70 added to or taken from x above is half of the 140 width, so change them
            // together: Player is centred at -240 and starts at -310, which is NameLeft, and Score
            // is centred at 210 and ends at 280, which is ScoreRight. Rank is narrower, as 140
            // around -400 would reach -470, past the scroll area's edge at -450.
            h.AddComponent(new UiLabel { Size = new(text == "Rank" ? 90 : text == "Date" ? RankingStrip.DateWidth : 140, 22), FontSize = 18, Bold = true, Color = Ink, Alignment = align });
            h.AddComponent(new LocalizedText { Key = key });
        }

        var scroll = world.CreateObject("RankScroll", canvasObj);
        // Eight rows and the top of a ninth show; the rest scroll into view.
        scroll.Transform.LocalPosition = new(0, -30, 0);
        scroll.AddComponent(new UiScrollView { Size = new(900, 304) });
        // Rows stand at 8, -28, -64 ... from the top of this group, which sits 26 units below the area's top edge.
        var content = world.CreateObject("ScrollView", scroll);
        content.Transform.LocalPosition = new(0, -26, 0);
        // ScoreUI gets the inner group, not the scroll area around it.
        screen.ScrollView = content;

        var notice = world.CreateObject(ScoreUI.NoticeBoardName, canvasObj);
        notice.Transform.LocalPosition = new(0, -30, 0);
        // Empty at first and centred on the scroll area. Its depth of 5 puts it over the rows,
        // whose parts use a depth of at most 1.
        notice.AddComponent(new UiLabel { Text = "", Size = new(600, 48), FontSize = 32, Bold = true, Color = Ink, Depth = 5 });

        var ok = world.CreateObject("OkButton", canvasObj);
        // The button's top edge is at -198, which leaves 16 units under the scroll area's bottom
        // at -182.
        ok.Transform.LocalPosition = new(0, -218, 0);
        ok.AddComponent(new UiSprite { Atlas = ScoreArt.Atlas, SpriteName = ScoreArt.Button, Size = new(160, 40) });
        ok.AddComponent(new UiButton { Size = new(160, 40) }).Bind(screen.okButtonClick);
        ok.AddComponent<DefaultButton>();
        Caption(world, ok, "ranking.ok", 24);
    }

    private static void Tab(World world, SceneObject parent, string name, string sprite, string key, float x, float width, Action onClick)
    {
        var tab = world.CreateObject(name, parent);
        tab.Transform.LocalPosition = new(x, 180, 0);
        // Shared by the sprite and the button, so the area that takes presses matches the picture.
        var size = new Vector2(width, 40);
        tab.AddComponent(new UiSprite { Atlas = ScoreArt.Atlas, SpriteName = sprite, Size = size });
        tab.AddComponent(new UiButton { Size = size }).Bind(onClick);
        // Comes after the sprite is added, because Caption reads its size from there.
        Caption(world, tab, key, 20);
    }

    private static void Caption(World world, SceneObject parent, string key, float fontSize)
    {
        var label = world.CreateObject(parent.Name + "Label", parent);
        // A parent without a sprite gets a caption sized for 100 by 40.
        var size = parent.GetComponent<UiSprite>()?.Size ?? new Vector2(100, 40);
        // The label takes 92% of the width, so a 180 wide tab leaves about 7 units free on each
        // side of the text. Depth 1 lifts it over the parent's own sprite.
        label.AddComponent(new UiLabel
        {
            Size = size * new Vector2(0.92f, 1),
            FontSize = fontSize,
            Bold = true,
            Color = Color.White,
            Outline = Color.FromHex("#00000080"),
            Depth = 1,
        });
        label.AddComponent(new LocalizedText { Key = key });
    }
}
