using Loftwick.Engine.Input;
using Loftwick.Engine.Logging;
using Loftwick.Engine.Widgets;
using Loftwick.Game.Scores;
using Loftwick.Game.Tests.Lang;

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
            shown.Add($"{t.Text("Name_" + r)}:{t.Text("Number_" + r).Replace(",", "")}{marked}");
        }
        Assert.Equal(expected, shown);
        Assert.Equal(expected.Count == 0, t.Visible("NoticeBoardText"));
        Assert.Equal(EnglishText.Of("ranking.no_record"), t.Text("NoticeBoardText"));
        Assert.Equal(window + "_selected", t.Obj(window == "today" ? "TodaySprite" : window == "week" ? "WeekSprite" : "MonthSprite")
            .GetComponent<UiSprite>()!.SpriteName);
        Assert.Equal(kind == "world" ? "My_world_ranking_on" : "top_ten_on",
            t.Obj(kind == "world" ? "MyWorldRanking" : "Top10Players").GetComponent<UiSprite>()!.SpriteName);
    }

    // Wednesday 16 December 2026, noon: the old week back to Sunday holds day counts 0 to 3.
    private static readonly DateTime Mid = new(2026, 12, 16, 12, 0, 0);

    /// <summary>
    /// One board in ranking order, as the server sends it with ranks (day, week, month) or, from an older
    /// server, without. Ann (device A) has a month best, a week best and a day best in three records; Bob a
    /// week and a day best; Cid ties Bob's day score, later; Eve names herself with Ann's device id.
    /// </summary>
    private static string Board(bool ranked)
    {
        (string Score, string Name, string Uid, string Date, string Ranks)[] rows =
        [
            ("99000", "devAAAAA", "h00000000000000000000eve1", "2026-12-16 09:00:00", "1##1##1"),
            ("95000", "Ann", "devAAAAA", "2026-12-03 10:00:00", "####2"),
            ("85000", "Bob", "h00000000000000000000bob1", "2026-12-14 10:00:00", "##2##3"),
            ("80000", "Ann", "devAAAAA", "2026-12-12 10:00:00", "##3##"),
            ("60000", "Bob", "h00000000000000000000bob1", "2026-12-16 08:00:00", "2####"),
            ("60000", "Cid", "h00000000000000000000cid1", "2026-12-16 09:30:00", "3##4##4"),
            ("40000", "Ann", "devAAAAA", "2026-12-16 07:00:00", "4####"),
        ];
        return string.Join("######", rows.Select(r =>
            $"{r.Score}##{r.Name}##3##1##{r.Uid}##DE##Germany##{r.Date}" + (ranked ? "##" + r.Ranks : "")));
    }

    /// <summary>The top twelve of the month, and the few players around device B's own best at <paramref name="own"/>.</summary>
    private static string FarBoard(int own)
    {
        var ranks = Enumerable.Range(1, 12).Union(Enumerable.Range(own - 3, 7)).Order();
        return string.Join("######", ranks.Select(k =>
            $"{100000 - k}##{(k == own ? "Me" : "R" + k)}##3##1##{(k == own ? "devBBBBB" : $"h{k:000000000000000000000000}")}##DE##Germany##2026-12-10 10:00:00######{k}"));
    }

    [Theory]
    // With the server's ranks: each player once per view at the server's rank; the own row is Ann's best of that
    // period, never the record whose name is her id.
    [InlineData("ranked", "devAAAAA", "world", "today", "devAAAAA:1,Bob:2,Cid:3,Ann:4*")]
    [InlineData("ranked", "devAAAAA", "world", "week", "devAAAAA:1,Bob:2,Ann:3*,Cid:4")]
    [InlineData("ranked", "devAAAAA", "world", "month", "devAAAAA:1,Ann:2*,Bob:3,Cid:4")]
    [InlineData("ranked", "devAAAAA", "top", "today", "devAAAAA:1,Bob:2,Cid:3,Ann:4")]
    [InlineData("ranked", "devAAAAA", "top", "week", "devAAAAA:1,Bob:2,Ann:3,Cid:4")]
    [InlineData("ranked", "devNOBODY", "world", "month", "")]
    // An older server's records: each player's best inside the client's own windows, ranked by place.
    [InlineData("old", "devAAAAA", "world", "today", "devAAAAA:1,Bob:2,Cid:3,Ann:4*")]
    [InlineData("old", "devAAAAA", "world", "week", "devAAAAA:1,Bob:2,Cid:3,Ann:4*")]
    [InlineData("old", "devAAAAA", "world", "month", "devAAAAA:1,Ann:2*,Bob:3,Cid:4")]
    [InlineData("old", "devAAAAA", "top", "week", "devAAAAA:1,Bob:2,Ann:3,Cid:4")]
    [InlineData("old", "devNOBODY", "top", "month", "devAAAAA:1,Ann:2,Bob:3,Cid:4")]
    // Far past the top: the rows start at the player's neighbours, not across the gap to the top twelve.
    [InlineData("far5000", "devBBBBB", "world", "month", "R4997:4997,R4998:4998,R4999:4999,Me:5000*,R5001:5001,R5002:5002,R5003:5003")]
    [InlineData("far5000", "devBBBBB", "top", "month", "R1:1,R2:2,R3:3,R4:4,R5:5,R6:6,R7:7,R8:8,R9:9,R10:10")]
    [InlineData("far5000", "devBBBBB", "world", "today", "")]
    [InlineData("far14", "devBBBBB", "world", "month", "R9:9,R10:10,R11:11,R12:12,R13:13,Me:14*,R15:15,R16:16,R17:17")]
    [InlineData("far8", "devBBBBB", "world", "month", "R1:1,R2:2,R3:3,R4:4,R5:5,R6:6,R7:7,Me:8*,R9:9,R10:10")]
    public void Each_view_shows_each_player_once_at_their_rank_with_their_best_as_the_own_row(
        string board, string uid, string kind, string window, string rows)
    {
        using var t = GameRig.ForScores(uid, Mid);
        var body = board switch
        {
            "ranked" => Board(ranked: true),
            "old" => Board(ranked: false),
            _ => FarBoard(int.Parse(board[3..])),
        };
        var screen = t.OpenRanking(body);
        Assert.Equal(board != "old", screen.ServerRanks);

        t.Press(kind == "world" ? "MyWorldRanking" : "Top10Players");
        if (window != "today") t.Press(window == "week" ? "WeekSprite" : "MonthSprite");

        Assert.Equal(rows, string.Join(",", Shown(t, screen)));
        Assert.Equal(rows.Length == 0, t.Visible("NoticeBoardText"));
    }

    private static IEnumerable<string> Shown(GameRig t, ScoreUI screen)
    {
        for (var r = 0; r < screen.DL; r++)
        {
            if (!screen.Strip[r].ActiveSelf) continue;
            var marked = screen.Strip[r].GetComponent<UiSprite>()!.SpriteName == "strip_selected" ? "*" : "";
            // ranks show grouped in the player's language (4,997); the tables write them plain
            yield return $"{t.Text("Name_" + r)}:{t.Text("Number_" + r).Replace(",", "")}{marked}";
        }
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-3")]
    [InlineData("first")]
    public void A_rank_that_is_not_a_place_is_a_bad_record_skipped_and_the_others_show(string rank)
    {
        using var log = new LogCapture();
        using var t = GameRig.ForScores("devAAAAA", Mid);
        var screen = t.OpenRanking(Board(ranked: true).Replace("##1##1##1", $"##{rank}##1##1"));
        Assert.True(log.Contains("(rank field 8 is not a place)"));
        Assert.False(screen.ResponseFail);
        Assert.Equal(6, screen.DataLine!.Length);
        Assert.DoesNotContain(screen.DataLine, l => l.Contains("eve1", StringComparison.Ordinal));
        Assert.True(screen.ServerRanks);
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
