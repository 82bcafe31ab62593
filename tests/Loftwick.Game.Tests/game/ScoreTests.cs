namespace Loftwick.Game.Tests;

[Collection("Game")]
public sealed class ScoreTests
{
    // board, taps as "col,row" (each after the board has settled), points expected
    [Theory]
    [InlineData("D . .\nG R R", "1,0", 500)]
    [InlineData("D . . . .\nG R R R R\nB R R R R\nY R R R R\nB R R R R\nY R R R R", "1,0", 500)]
    [InlineData("D D D\nR R R", "0,0", 2000)]
    [InlineData("D . . D\nR R B B", "0,0 2,0", 2000)]
    public void Each_tap_and_each_saved_dragon_adds_500(string board, string taps, int points)
    {
        var game = new GameWorld();
        game.LoadBoard("board:\n" + board);
        game.Settle();
        foreach (var tap in taps.Split(' '))
        {
            var p = tap.Split(',');
            game.TapCell(int.Parse(p[0]), int.Parse(p[1]));
            game.Settle();
            game.Host.StepSeconds(1.1f);
        }

        Assert.Equal(points, game.Score);
        Assert.Equal(points, GamePlayManager._currentscore);
        Assert.Equal(points.ToString(), game.ScoreBoardText);
    }

    [Theory]
    [InlineData(null, "0")]
    [InlineData(1500, "1500")]
    [InlineData(-20, "-20")]
    public void A_level_shows_the_stored_run_score_and_starts_it_at_zero(int? stored, string shown)
    {
        var game = new GameWorld();
        if (stored is { } s) game.World.Prefs.SetInt(GamePlayManager.ScoreKey, s);
        game.LoadLevel("Level1");

        Assert.Equal(shown, game.ScoreBoardText);
        Assert.True(game.World.Prefs.HasKey(GamePlayManager.ScoreKey));
        Assert.Equal(stored ?? 0, game.Score);
    }

    [Fact]
    public void Points_count_from_the_stored_total_not_from_the_last_run_score()
    {
        var game = new GameWorld();
        GamePlayManager._currentscore = 9000; // a finished run, stored total reset to 0 by going home
        game.World.Prefs.SetInt(GamePlayManager.ScoreKey, 0);
        game.LoadBoard("board:\n. . D\nG R R");
        game.Settle();
        game.TapCell(1, 0);
        game.Host.Step();

        Assert.Equal(500, game.Score);
    }

    // The run total carries through a lost try: Retry reloads the level with the points reached so far,
    // and only the home button starts a new run.
    [Fact]
    public void Retry_after_a_lost_try_keeps_the_run_total()
    {
        var game = new GameWorld();
        game.LoadBoard("board:\nD . .\nG R R");
        game.Settle();
        game.TapCell(1, 0);
        game.SettleAndJudge();
        game.Host.StepSeconds(4.5f);
        Assert.Equal("Game Over!\n1 dragon remains", game.Message?.Text);

        game.Host.Tap("RestartLevelBtn");
        game.Host.StepFrames(3);
        Assert.Null(game.Message);
        Assert.Equal(500, game.Score);
        Assert.Equal("500", game.ScoreBoardText);
    }

    [Fact]
    public void A_popup_drifts_up_and_is_gone_after_a_second()
    {
        var game = new GameWorld();
        game.LoadBoard("board:\n. . D\nG R R");
        game.Settle();
        game.TapCell(1, 0);
        var popup = game.World.FindFirst<ScoreAdditionTxt>()!;
        var y = popup.Transform.Position.Y;
        game.Host.StepFrames(10);
        Assert.Equal(y + 0.05f, popup.Transform.Position.Y, 4);
        game.Host.StepSeconds(1f);
        Assert.True(popup.Object.IsDestroyed);
    }
}
