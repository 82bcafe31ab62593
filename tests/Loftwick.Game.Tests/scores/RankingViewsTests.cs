using Loftwick.Engine;

namespace Loftwick.Game.Tests.Scores;

[Collection("Game")]
public sealed class RankingViewsTests
{
    // Tuesday 1 December 2026: the world-ranking week runs back two days to Sunday.
    private static readonly DateTime Now = new(2026, 12, 1, 10, 0, 0);

    /// <summary>
    /// Twenty records in server order. P00 is five days old, P01 has an unreadable date, P02 is 14 hours old but
    /// from last month, P03 is two days old, P04..P19 are from this morning. Device A owns P06, device B P17.
    /// </summary>
    private static string Fixture()
    {
        var records = new List<string>();
        for (var p = 0; p < 20; p++)
        {
            var date = p switch
            {
                0 => "2026-11-26 10:00:00",
                1 => "sometime soon",
                2 => "2026-11-30 20:00:00",
                3 => "2026-11-29 08:00:00",
                _ => "2026-12-01 09:00:00",
            };
            var uid = p switch { 6 => "devAAAAA", 17 => "devBBBBB", _ => $"other{p:00}x" };
            records.Add($"{100000 - p * 1000}##P{p:00}##3##{p % 10 + 1}##{uid}##DE##Germany##{date}");
        }
        return string.Join("######", records);
    }

    [Theory]
    // Own record 4th of today's list; the week adds the two older ones; the month drops last month's.
    [InlineData("devAAAAA", "world", "today", "2,4,5,6,7,8,9,10,11,12", 1, 3)]
    [InlineData("devAAAAA", "world", "week", "2,3,4,5,6,7,8,9,10,11", 1, 4)]
    [InlineData("devAAAAA", "world", "month", "4,5,6,7,8,9,10,11,12,13", 1, 2)]
    // Own record 15th of today's list: rows start five above it, and it is the sixth row.
    [InlineData("devBBBBB", "world", "today", "12,13,14,15,16,17,18,19", 10, 5)]
    [InlineData("devBBBBB", "world", "week", "12,13,14,15,16,17,18,19", 11, 5)]
    [InlineData("devBBBBB", "world", "month", "12,13,14,15,16,17,18,19", 9, 5)]
    // No own record: the world ranking shows nothing; the top ten shows each window's first ten.
    [InlineData("devNOBODY", "world", "today", "", 0, -1)]
    [InlineData("devNOBODY", "world", "month", "", 0, -1)]
    [InlineData("devAAAAA", "top", "today", "2,4,5,6,7,8,9,10,11,12", 1, -1)]
    [InlineData("devNOBODY", "top", "week", "0,2,3,4,5,6,7,8,9,10", 1, -1)]
    [InlineData("devNOBODY", "top", "month", "4,5,6,7,8,9,10,11,12,13", 1, -1)]
    public void Views_show_the_window_s_records_in_server_order_with_the_own_row_marked(
        string uid, string kind, string window, string positions, int firstRank, int markedRow)
    {
        using var t = GameRig.ForScores(uid, Now);
        var screen = t.OpenRanking(Fixture());

        t.Press(kind == "world" ? "MyWorldRanking" : "Top10Players");
        if (window != "today") t.Press(window == "week" ? "WeekSprite" : "MonthSprite");

        var expected = positions.Length == 0
            ? new List<string>()
            : positions.Split(',').Select((p, i) => $"P{int.Parse(p):00}:{firstRank + i}{(i == markedRow ? "*" : "")}").ToList();
        var shown = new List<string>();
        for (var r = 0; r < screen.DL; r++)
        {
            var strip = screen.Strip[r];
            if (!strip.ActiveSelf) continue;
            var marked = strip.GetComponent<UiSprite>()!.SpriteName == "strip_selected" ? "*" : "";
            shown.Add($"{t.Text("Name_" + r)}:{t.Text("Number_" + r)}{marked}");
        }
        Assert.Equal(expected, shown);
        Assert.Equal(expected.Count == 0, t.Visible("NoticeBoardText"));
        Assert.Equal(ScoreUI.NoRecordText, t.Text("NoticeBoardText"));
        Assert.Equal(window + "_selected", t.Obj(window == "today" ? "TodaySprite" : window == "week" ? "WeekSprite" : "MonthSprite")
            .GetComponent<UiSprite>()!.SpriteName);
        Assert.Equal(kind == "world" ? "My_world_ranking_on" : "top_ten_on",
            t.Obj(kind == "world" ? "MyWorldRanking" : "Top10Players").GetComponent<UiSprite>()!.SpriteName);
    }

    /// <summary>The area shows eight rows and a bit: an own row further down must be scrolled into sight.</summary>
    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(9)]
    public void The_own_row_is_scrolled_into_sight_and_other_views_open_at_their_top(int own)
    {
        var records = Enumerable.Range(0, 12).Select(p =>
            $"{90000 - p * 1000}##P{p:00}##3##1##{(p == own ? "devAAAAA" : $"other{p:00}x")}##DE##Germany##2026-12-01 09:00:00");
        using var t = GameRig.ForScores("devAAAAA", Now);
        var screen = t.OpenRanking(string.Join("######", records));
        var view = t.Obj("RankScroll").GetComponent<UiScrollView>()!;

        var row = screen.Strip[own].GetComponent<UiSprite>()!;
        Assert.Equal("strip_selected", row.SpriteName);
        Assert.True(row.ScreenRect.YMax <= view.ScreenRect.YMax + 0.01f, $"own row ends at {row.ScreenRect.YMax}, the area at {view.ScreenRect.YMax}");
        Assert.True(row.ScreenRect.Y >= view.ScreenRect.Y - 0.01f);
        Assert.Equal(own < 8, view.Offset == 0);

        t.Press("Top10Players");
        t.Host.Step();
        Assert.Equal(0, view.Offset);
    }

    [Theory]
    [InlineData("escape", false)]
    [InlineData("ok", false)]
    [InlineData("escape", true)]
    [InlineData("ok", true)]
    public void Opening_the_screen_shows_today_s_world_ranking_in_landscape_and_leaving_goes_home(string how, bool whileLoading)
    {
        using var t = GameRig.ForScores("devAAAAA", Now);
        var gate = new TaskCompletionSource();
        if (whileLoading) t.ScoreServer.Gate = gate.Task;
        var screen = t.OpenRanking(Fixture());

        Assert.Equal(ScreenOrientation.Landscape, t.World.Screen.Orientation);
        Assert.Equal(new[] { ("gameid", "4321"), ("uid", "devAAAAA") },
            t.ScoreServer.LastForm().Select(kv => (kv.Key, kv.Value)));
        Assert.EndsWith("/reelcast/games/getscore.aspx", t.ScoreServer.Requests[^1].Url);
        Assert.DoesNotContain("//reelcast", t.ScoreServer.Requests[^1].Url);
        if (!whileLoading)
        {
            Assert.Equal(10, screen.DL);
            Assert.Equal("strip_selected", screen.Strip[3].GetComponent<UiSprite>()!.SpriteName);
        }

        if (how == "escape") t.Host.PressKey(Key.Escape);
        else
        {
            t.Press("OkButton");
            t.Host.Step();
        }
        Assert.Equal("Home", t.World.Scenes.ActiveName);
        gate.TrySetResult();
    }
}
