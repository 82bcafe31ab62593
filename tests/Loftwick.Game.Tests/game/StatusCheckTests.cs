using Loftwick.Engine;

namespace Loftwick.Game.Tests;

[Collection("Game")]
public sealed class StatusCheckTests
{
    public static TheoryData<string, string, string, bool, string?> Cases => new()
    {
        // case, board (after "board:"), scene, floor saves dragons, expected message (null: none)
        { "won", ". D\nR R", "Test", true, "Level Completed" },
        { "won while groups remain", ". D . .\nB R Y Y\nG R Y Y", "Test", true, "Level Completed" },
        { "lost with 1 dragon", "D . .\nG R R", "Test", true, "Game Over!\n1 birds remain" },
        { "lost with 3 dragons", "D D D . .\nG B Y R R", "Test", true, "Game Over!\n3 birds remain" },
        { "open while a group remains", "D . . . .\nG R R Y Y", "Test", true, null },
        { "open while an ordinary level's rocket exists", "rocket: 0 4\nboard:\nD D D . .\nG B Y R R", "Level3", true, null },
        { "lost in bonus level 1 despite the rocket", "rocket: 0 4\nboard:\nD D D . .\nG B Y R R", "Unlock1", true, "Game Over!\n3 birds remain" },
        { "lost in bonus level 2 despite the rocket", "rocket: 0 4\nboard:\nD D D . .\nG B Y R R", "Unlock2", true, "Game Over!\n3 birds remain" },
        { "no block left", ". D\nR R", "Test", false, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Four_seconds_after_a_pop_the_level_is_judged(string name, string board, string scene, bool floorSaves, string? expected)
    {
        var game = new GameWorld();
        game.LoadBoard(board.Contains("board:") ? board : "board:\n" + board, scene);
        if (!floorSaves) game.World.FindObject("Floor")!.Tag = "Untagged";
        game.Settle();

        var pair = game.Blocks.First(b => b.FindAdjacentBlocks().Count > 0 && b.Tag == "Red");
        game.Host.TapAt(game.ScreenOf(pair.Transform.Position));
        game.Host.StepSeconds(4.2f);

        Assert.Equal(expected, game.Message?.Text);
        Assert.Equal(expected != null, game.Controller._finishedLevel);
        Assert.False(game.Controller._updatingStatus, name);
        if (expected == null) return;
        var next = game.World.FindObjectIncludingInactive("NextLevelBtn")!;
        var restart = game.World.FindObjectIncludingInactive("RestartLevelBtn")!;
        Assert.Equal(expected == EndLvlMsg.SucceededText, next.ActiveSelf);
        Assert.Equal(expected != EndLvlMsg.SucceededText, restart.ActiveSelf);
        Assert.False(game.Controller.GetComponent<AudioSource>()!.IsPlaying); // the music stops
        Assert.Equal(GamePlayManager.MessageDepth, game.Message!.Transform.Position.Z);
    }

    [Fact]
    public void A_burst_of_pops_is_judged_once_four_seconds_after_the_first()
    {
        var game = new GameWorld();
        game.LoadBoard("board:\nD . . D .\nR R . B B");
        game.Settle();

        game.TapCell(0, 0);
        var first = game.World.Time.Time - GameTime.FixedStep; // the press frame
        game.Host.StepSeconds(2f);
        game.TapCell(3, 0);
        while (game.World.Time.Time < first + 4 - 0.05) game.Host.Step();
        Assert.Null(game.Message);
        game.Host.StepFrames(6);

        Assert.Equal(EndLvlMsg.SucceededText, game.Message?.Text);
    }

    [Fact]
    public void A_dragon_still_falling_when_the_check_runs_counts_as_left_but_is_saved_and_scored_after()
    {
        var game = new GameWorld();
        game.LoadBoard("board:\nD . . . .\nR R B B G");
        game.Settle();
        game.TapCell(2, 0);                      // the check is due four seconds from here
        game.Host.StepSeconds(3.85f);
        game.TapCell(0, 0);                      // the dragon starts to fall just before it
        game.Host.StepSeconds(0.2f);

        Assert.Equal("Game Over!\n1 birds remain", game.Message?.Text);
        var score = game.Score;
        game.Settle();
        Assert.Empty(game.Dragons);
        Assert.Equal(score + 500, game.Score);
    }

    [Fact]
    public void After_the_message_requests_are_ignored_but_late_points_still_count()
    {
        var game = new GameWorld();
        // the yellow pair stands clear of the message's panel, the green pair behind it
        game.LoadBoard("board:\n. D . . . . . .\nR R G G . . Y Y");
        game.Settle();
        game.TapCell(0, 0);
        game.Host.StepSeconds(4.2f);
        Assert.Equal(EndLvlMsg.SucceededText, game.Message?.Text);
        var score = game.Score;

        game.TapCell(2, 0); // the panel takes this tap: nothing the player cannot see pops
        game.TapCell(7, 0);
        game.Host.StepSeconds(4.2f);

        Assert.Equal(score + 500, game.Score);
        Assert.Equal(new[] { "Green", "Green" }, game.Blocks.Select(b => b.Tag));
        Assert.Single(game.World.FindAll<EndLvlMsg>());
        Assert.False(game.Controller._updatingStatus);
    }
}
