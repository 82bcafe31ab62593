using Loftwick.Engine.Input;
using Loftwick.Game.Core;
using Loftwick.Game.Game;
using Loftwick.Game.Progress;
using Loftwick.Game.Tests.Lang;

namespace Loftwick.Game.Tests.Game;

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
        // In the first board the dragon stands on G, so popping the two R blocks gives 500 alone.
        // Three dragons over three R blocks give 500 for the tap and 3 x 500 for the saves, 2000
        // in all.
        using var game = GameRig.ForLevels();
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
        Assert.Equal(GameRig.Shown(points), game.ScoreBoardText);
    }

    [Theory]
    [InlineData(null, "0")]
    [InlineData(1500, "1,500")] // grouped as the player's language groups digits
    [InlineData(-20, "-20")]
    public void A_level_shows_the_stored_run_score_and_starts_it_at_zero(int? stored, string shown)
    {
        using var game = GameRig.ForLevels();
        if (stored is { } s) game.World.Prefs.SetInt(GamePlayManager.ScoreKey, s);
        game.LoadLevel("Level1");

        Assert.Equal(shown, game.ScoreBoardText);
        // With null the test writes no key, so loading the level has to create it.
        Assert.True(game.World.Prefs.HasKey(GamePlayManager.ScoreKey));
        Assert.Equal(stored ?? 0, game.Score);
    }

    [Fact]
    public void Points_count_from_the_stored_total_not_from_the_last_run_score()
    {
        using var game = GameRig.ForLevels();
        GamePlayManager._currentscore = 9000; // a finished run, stored total reset to 0 by going home
        game.World.Prefs.SetInt(GamePlayManager.ScoreKey, 0);
        game.LoadBoard("board:\n. . D\nG R R");
        game.Settle();
        game.TapCell(1, 0);
        game.Host.Step();

        // Counting on from the static 9000 would give 9500 here.
        Assert.Equal(500, game.Score);
    }

    /// <summary>
    /// Each winning board earns 1000, 500 for the pop and 500 for the dragon. From 1000,
    /// NextLevelBtn therefore goes on with 2000, while ReplayButton drops back to 1000.
    /// </summary>
    public static TheoryData<string, string, string, string, int, int> Reloads => new()
    {
        // case, board, tap "col,row", button tapped after it, run score when the level began, run score after the button
        { "retry after a lost try", "D . .\nG R R", "1,0", "RestartLevelBtn", 0, 0 },
        { "retry in a run that began at 1500", "D . .\nG R R", "1,0", "RestartLevelBtn", 1500, 1500 },
        { "replay in the middle of a try", "D . . . .\nG R R Y Y", "1,0", "ReplayButton", 1000, 1000 },
        { "replay after a win", ". D\nR R", "0,0", "ReplayButton", 1000, 1000 },
        { "next after a win: the run adds up", ". D\nR R", "0,0", "NextLevelBtn", 1000, 2000 },
    };

    // Playing a level again starts from the run score it began with, so one group cannot be popped for points
    // again and again; going on to the next level keeps the run's points.
    [Theory]
    [MemberData(nameof(Reloads))]
    public void Restart_and_replay_start_again_from_the_run_score_the_level_began_with(string name, string board, string tap, string button, int began, int after)
    {
        using var game = GameRig.ForLevels();
        game.World.Prefs.SetInt(GamePlayManager.ScoreKey, began);
        game.LoadBoard("board:\n" + board);
        game.Settle();
        var p = tap.Split(',');
        game.TapCell(int.Parse(p[0]), int.Parse(p[1]));
        game.SettleAndJudge();
        game.Host.StepSeconds(1.1f);
        // Without a gain first, a button that failed to restore the score would still pass the
        // checks for the retry and replay cases.
        Assert.True(game.Score > began, name);

        game.Host.Tap(button);
        game.Host.StepFrames(3);

        Assert.Null(game.Message);
        Assert.Equal(after, game.Score);
        Assert.Equal(GameRig.Shown(after), game.ScoreBoardText);
        Assert.Equal(after, GamePlayManager._currentscore);
    }

    // A shipped level counts once per run: its win is the run's, so playing it again (the replay button, or R on
    // the message) starts from the score with the win in it, and only a better win adds more.
    [Theory]
    [InlineData("ReplayButton")]
    [InlineData("R")]
    public void Playing_a_won_shipped_level_again_keeps_its_win_in_the_run(string again)
    {
        using var game = GameRig.ForLevels();
        game.World.Prefs.SetInt(GamePlayManager.ScoreKey, 1000);
        game.LoadBoard("board:\n. D\nR R", "Level10");
        game.Settle();
        game.TapCell(0, 0);
        game.SettleAndJudge();
        game.Host.StepSeconds(1.1f);
        Assert.Equal(EnglishText.Of("level.completed"), game.Message?.Text);
        var won = game.Score;
        Assert.True(won > 1000);

        if (again == "R") game.Host.PressAction(InputAction.Restart);
        else game.Host.Tap(again);
        game.Host.StepFrames(3);

        Assert.Null(game.Message);
        Assert.Equal(won, game.Score);
        Assert.Equal(GameRig.Shown(won), game.ScoreBoardText);
        // the same win again adds nothing
        game.Settle();
        game.TapCell(0, 0);
        game.SettleAndJudge();
        Assert.Equal(won, game.Score);
    }

    // Level 10 -> Next -> level select -> Level 10 again: a level's points count once per run, and a better
    // win adds only what beats the earlier one; other levels, and a new run, count in full.
    [Fact]
    public void A_level_won_again_in_the_same_run_adds_only_what_beats_its_earlier_result()
    {
        using var game = GameRig.ForLevels();
        int Win(string scene, params int[] cols)
        {
            var before = game.Score;
            game.LoadBoard("board:\nD . . .\nR R Y Y", scene);
            game.Settle();
            foreach (var c in cols)
            {
                game.TapCell(c, 0);
                game.Settle();
            }
            game.SettleAndJudge();
            game.Host.StepSeconds(1.1f);
            Assert.Equal(EnglishText.Of("level.completed"), game.Message?.Text);
            Assert.Equal(GameRig.Shown(game.Score), game.ScoreBoardText);
            return game.Score - before;
        }

        var first = Win("Level10", 0);
        Assert.True(first > 0);
        Assert.Equal(0, Win("Level10", 0));
        Assert.Equal(0, Win("Level10", 0));
        Assert.Equal(500, Win("Level10", 2, 0)); // the yellow pair too: 500 more than before
        Assert.Equal(0, Win("Level10", 2, 0));
        Assert.Equal(first, Win("Level9", 0));
        Assert.Equal(first, Win("Pack1_01", 0)); // a pack level counts once too
        Assert.Equal(0, Win("Pack1_01", 0));

        game.World.FindFirst<HomeBtn>()!.EndRun(); // home: a new run
        Assert.Equal(first, Win("Level10", 0));
    }

    /// <summary>
    /// The tap is worth 500 and the dragon stays up on G. A start 501 below the limit ends one
    /// short of it and shows that the sum is not clamped too early; 500 below lands exactly on it,
    /// and the higher starts would overflow.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 100, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue - 500, int.MaxValue)]
    [InlineData(int.MaxValue - 501, int.MaxValue - 1)]
    public void The_run_score_stops_at_the_largest_value_instead_of_turning_negative(int stored, int expected)
    {
        using var game = GameRig.ForLevels();
        game.World.Prefs.SetInt(GamePlayManager.ScoreKey, stored);
        game.LoadBoard("board:\nD . . . .\nG R R Y Y");
        game.Settle();
        game.TapCell(1, 0);
        game.Host.StepFrames(3);

        Assert.Equal(expected, game.Score);
        Assert.Equal(GameRig.Shown(expected), game.ScoreBoardText);
    }

    /// <summary>
    /// The sum is held at both ends: int.MinValue with -1 stays where it is, while -20 with 500 is
    /// a plain 480.
    /// </summary>
    [Theory]
    [InlineData(0, 500, 500)]
    [InlineData(-20, 500, 480)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue - 49, 50, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    public void Counters_saturate(int total, int gain, int expected) => Assert.Equal(expected, Counters.Add(total, gain));

    [Theory]
    [InlineData(nameof(Loftwick.Game.Ads.VidzoVideoAdCalling.videoOkyBtn), "Total_money")]
    [InlineData(nameof(Loftwick.Game.Ads.VidzoVideoAdCalling.videoOkyBtn1), "Total_gem")]
    public void Claimed_coins_and_gems_stop_at_the_largest_value(string claim, string key)
    {
        using var game = GameRig.ForLevels();
        game.World.Prefs.SetInt(key, int.MaxValue - 10);
        // Only 10 is left below the limit, so an unchecked sum with 50 would wrap to a negative
        // number.
        var offer = game.World.CreateObject("Offer").AddComponent(new Loftwick.Game.Ads.VidzoVideoAdCalling { amountForVideo = 50 });
        if (claim == nameof(Loftwick.Game.Ads.VidzoVideoAdCalling.videoOkyBtn)) offer.videoOkyBtn();
        else offer.videoOkyBtn1();
        Assert.Equal(int.MaxValue, game.World.Prefs.GetInt(key));
    }

    [Fact]
    public void A_popup_drifts_up_and_is_gone_after_a_second()
    {
        using var game = GameRig.ForLevels();
        game.LoadBoard("board:\n. . D\nG R R");
        game.Settle();
        game.TapCell(1, 0);
        // The reference is taken while the popup is alive and kept, so that its destroyed state
        // can be read at the end.
        var popup = game.World.FindFirst<ScoreAdditionTxt>()!;
        var y = popup.Transform.Position.Y;
        game.Host.StepFrames(10);
        // Ten frames raise it by 0.05, which is 0.005 a frame, compared to four decimals.
        Assert.Equal(y + 0.05f, popup.Transform.Position.Y, 4);
        game.Host.StepSeconds(1f);
        Assert.True(popup.Object.IsDestroyed);
    }
}
