using Loftwick.Engine.Logging;
using Loftwick.Game.Core;
using Loftwick.Game.Levels.Play;
using Loftwick.Game.Scenes;

namespace Loftwick.Game.Tests.Scores;

/// <summary>What the daily board shows for each kind of reply, hostile ones included.</summary>
[Collection("Game")]
public sealed class DailyBoardReplyTests
{
    private const string Empty = "No one has won today's level yet.";
    private const string Failed = "The board cannot be reached just now.";

    private static string Row(int rank, string name = "Ann") => $"{rank}##9##4500##{name}##1##2026-12-16T08:00:00+00:00##0";

    public static TheoryData<string, string, string, int, string?> Replies => new()
    {
        // case, body, status line, rows shown, a line the log must hold
        { "NA", "NA", Empty, 0, null },
        { "two rows", Row(1) + "######" + Row(2, "Bo"), "", 2, null },
        // no answer of a score server: a failure, not an empty board
        { "empty 200", "", Failed, 0, "the reply is empty" },
        { "blank", " \r\n", Failed, 0, "the reply is empty" },
        { "HTML page", "<!DOCTYPE html><html><body><h1>502 Bad Gateway</h1></body></html>", Failed, 0, "Daily board: a record does not read and is skipped: \"<!DOCTYPE html>" },
        // a bad record is skipped and logged, quoted and cut; the others show
        { "bad among good", Row(1) + "######1##x##" + new string('y', 3000) + "######" + Row(3), "", 2, "\"1##x##" + new string('y', 194) + "\"... (2806 more characters)" },
        { "only bad ones", "1##x######2##y", Failed, 0, "no record of the reply reads" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void The_board_shows_the_records_that_read_and_fails_on_a_reply_that_is_no_board(string name, string body, string status, int rows, string? logged)
    {
        using var log = new LogCapture();
        var server = new FakeScoreServer { Body = body };
        using var app = GameRig.ForApp(settings: new GameSettings { ScoreServerUrl = "http://scores.test/" }, web: server);
        app.Load(DailyScene.Name);
        var screen = app.World.FindFirst<DailyScreen>()!;
        app.StepUntil(() => screen.BoardLoaded || screen.BoardStatus!.Text == Failed, "the daily board");

        Assert.Equal(status, screen.BoardStatus!.Text);
        Assert.Equal(rows, screen.Board.Count);
        Assert.Equal(rows, screen.Rows.Count(r => r!.Text.Length > 0));
        if (logged != null) Assert.True(log.Contains(logged), $"{name}: no log line holds {logged}\n{string.Join("\n", log.Lines)}");
        Assert.All(log.Lines, l => Assert.True(l.Length < 400, "a log line quotes too much: " + l[..Math.Min(l.Length, 400)]));
    }
}
