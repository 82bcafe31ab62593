/*
 * Plays the daily level in the headless game and checks what the player sees and what is kept. A
 * tap sequence comes from the puzzle's own solution, goes through the custom play scene, and ends
 * back on the daily screen, which keeps the result. One test goes on to the score board of the
 * in-process server, two give a loopback address where no board answers, and the last starts daily
 * play directly on a small fixed board. Scene changes and board requests take frames, so the tests
 * step until a condition holds before they read the screen.
 */
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Drawing;
using Loftwick.Game.Core;
using Loftwick.Game.Levels;
using Loftwick.Game.Levels.Daily;
using Loftwick.Game.Levels.Play;
using Loftwick.Game.Scenes;

namespace Loftwick.Game.Tests.Levels;

/// <summary>The daily level from the home screen to its board, against the score server started in-process.</summary>
[Collection("Game")]
public sealed class DailyEndToEndTests : InProcessServerTests
{

    [Fact]
    public void Today_s_level_is_played_from_home_to_a_win_kept_and_ranked_on_the_day_s_board()
    {
        // A Uri with a bare host prints with a closing slash, which is cut off before the address
        // becomes a setting.
        var address = Server.BaseAddress.ToString().TrimEnd('/');
        using var app = GameRig.ForApp(settings: new GameSettings { ScoreServerUrl = address, AdServerUrl = address });
        // A run score already standing before the daily level; the same 700 is expected after the
        // win.
        app.Prefs.SetInt(PrefKeys.Score, 700);
        app.Load(HomeScene.Name);
        app.Click("DailyButton");
        Assert.Equal(DailyScene.Name, app.Scene);
        var screen = app.World.FindFirst<DailyScreen>()!;
        app.StepUntil(() => screen.BoardLoaded, "the daily board");
        Assert.Equal("No one has won today's level yet.", screen.BoardStatus!.Text);

        var puzzle = screen.Puzzle!;
        // The level depends on the UTC day alone, so one generated here must match the screen's to
        // the letter.
        Assert.Equal(DailyLevel.For(DailyLevel.TodayUtc).Text, puzzle.Text);
        app.Click("DailyPlay");
        Assert.Equal(CustomPlayScene.SceneName, app.Scene);
        app.SettleAndJudge();
        foreach (var move in puzzle.Solution.Moves)
        {
            // Moves name cells but taps need pixels, so the cell goes to its world position and
            // then through the main camera.
            var p = Camera.Main(app.World)!.WorldToScreenPoint(LevelScene.CellPosition(puzzle.Layout, move.Col, move.Row));
            app.Host.TapAt(new System.Numerics.Vector2(p.X, p.Y));
            app.SettleAndJudge();
        }
        // the last tap wins: the success message shows, then the level goes back to the daily screen
        for (var i = 0; i < 600 && app.Scene != DailyScene.Name; i++) app.Host.Step();

        // The loop above also ends after 600 frames without a scene change, and that case fails
        // here.
        Assert.Equal(DailyScene.Name, app.Scene);
        Assert.Equal(700, app.Prefs.GetInt(PrefKeys.Score));
        // The scene was loaded anew, so the screen is looked up again; the earlier reference
        // belongs to the board before the win.
        screen = app.World.FindFirst<DailyScreen>()!;
        app.StepUntil(() => screen.BoardLoaded, "the daily board after the win");
        var taps = puzzle.Solution.Moves.Count;
        // Best gives null when nothing is kept for the day, and Value then throws and fails the
        // test.
        var (keptTaps, score) = DailyResults.Best(app.Prefs, DailyLevel.TodayUtc)!.Value;
        Assert.Equal(taps, keptTaps);
        // a tap's 500 points and each dragon's, nothing of the run score put aside
        Assert.True(score >= taps * 500, $"score {score}");
        // The board was empty before this win, so exactly one row is expected, with rank 1 and
        // marked as the player's own.
        var mine = Assert.Single(screen.Board);
        Assert.Equal((1, taps, score, true), (mine.Rank, mine.Taps, mine.Score, mine.Mine));
        // The English culture is named so that the separator does not depend on the machine: 1500
        // reads 1,500.
        Assert.Equal($"1. Player  {taps} taps  " + score.ToString("N0", System.Globalization.CultureInfo.GetCultureInfo("en")), screen.Rows[0]!.Text);
        Assert.Contains($"{taps} taps", screen.Info!.Text);
    }

    [Fact]
    public void A_win_in_another_language_is_kept_as_a_win()
    {
        // the end of the level is read from the text it shows, which is the chosen language's
        using var app = GameRig.ForApp(settings: new GameSettings { ScoreServerUrl = "http://127.0.0.1:9" });
        Loftwick.Game.Lang.Texts.Choose(app.Prefs, Loftwick.Game.Lang.Language.All.First(l => l.Code == "de"));
        app.Load(DailyScene.Name);
        var screen = app.World.FindFirst<DailyScreen>()!;
        // Both are awaited because the puzzle is read and the button clicked straight after.
        app.StepUntil(() => screen.Puzzle != null && app.Shows("DailyPlay"), "today's level");
        var puzzle = screen.Puzzle!;
        app.Click("DailyPlay");
        app.PlayMoves(puzzle.Layout, puzzle.Solution.Moves);
        app.StepUntil(() => app.Scene == DailyScene.Name, "the way back to the daily screen");
        // the daily screen keeps the result once its level is made again
        app.StepUntil(() => app.World.FindFirst<DailyScreen>()?.Puzzle != null, "the daily screen");

        // With no result kept the left side is compared with null, so a win that went unnoticed
        // fails as a mismatch.
        Assert.Equal(puzzle.Solution.Moves.Count, DailyResults.Best(app.Prefs, DailyLevel.TodayUtc)?.Item1);
    }

    [Fact]
    public void Without_a_server_the_level_still_plays_and_the_board_says_it_cannot_be_reached()
    {
        using var app = GameRig.ForApp(settings: new GameSettings { ScoreServerUrl = "http://127.0.0.1:9" });
        app.Load(DailyScene.Name);
        var screen = app.World.FindFirst<DailyScreen>()!;
        app.StepUntil(() => screen.BoardStatus!.Text == "The board cannot be reached just now.", "the board's failure");

        Assert.True(app.Shows("DailyPlay"));
        Assert.NotNull(screen.Puzzle);

        // the board and its last lines end above the banner strip (50 of 960 pixels at the bottom)
        var bannerTop = app.World.Screen.Height * (1 - 50f / 960);
        foreach (var name in new[] { "DailyBoardPanel", "DailyOwn", "DailyRow" + (DailyScreen.RowsShown - 1) })
        {
            var r = app.Obj(name).GetComponent<Loftwick.Engine.Widgets.UiWidget>()!.ScreenRect;
            Assert.True(r.YMax <= bannerTop, $"{name} reaches {r.YMax}, under the banner from {bannerTop}");
        }
    }

    [Fact]
    public void The_daily_level_counts_its_taps_on_screen_while_it_is_played()
    {
        using var game = GameRig.ForLevels();
        // The play scene has to be registered with this rig's scenes before Start can load it.
        CustomPlay.Register(game.World.Scenes, LevelScene.Build);
        // The middle row has a green pair at columns 0 and 1 and a blue pair at 3 and 4, with
        // nothing above either. Popping both leaves the dragon on the red at column 2, so the
        // level is still running at the second count.
        var layout = LevelLayout.Parse(DailyLevel.SceneName, "board:\n. . D . .\nG G R B B\nY Y R R R");
        CustomPlay.Start(game.World, layout, CustomPlayKind.Daily, "MainMenu");
        game.Host.StepFrames(3);
        game.Settle();
        Assert.Equal("0 taps", game.Obj("TapCounter").GetComponent<TextMesh>()!.Text);

        game.Host.TapAt(game.ScreenOf(LevelScene.CellPosition(layout, 0, 1)));
        game.Host.Step();
        Assert.Equal("1 tap", game.Obj("TapCounter").GetComponent<TextMesh>()!.Text);
        game.Settle();
        game.Host.TapAt(game.ScreenOf(LevelScene.CellPosition(layout, 3, 1)));
        game.Host.Step();
        Assert.Equal("2 taps", game.Obj("TapCounter").GetComponent<TextMesh>()!.Text);
        Assert.True(game.Visible("TapCounter"));
    }
}
