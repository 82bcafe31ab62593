using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Input;
using Loftwick.Game.Core;
using Loftwick.Game.Game;
using Loftwick.Game.Game.Advice;
using Loftwick.Game.Game.Effects;
using Loftwick.Game.Levels;
using Loftwick.Game.Levels.Solver;
using Loftwick.Game.Scenes;
using Loftwick.Game.Tests.Lang;

namespace Loftwick.Game.Tests.Levels;

/// <summary>The hint and the dead-end note, played in the headless game as a player would.</summary>
[Collection("Game")]
public sealed class HintTests
{
    // Popping the green pair first lets the red fall together and saves the dragon; popping the red pair
    // first strands the dragon on a red block with no red left to join.
    private const string Fork = "board:\n. R .\nD R .\nR G G";

    public static TheoryData<string> Levels => new(LevelLibrary.SceneNames);

    [Theory]
    [MemberData(nameof(Levels))]
    public void Following_only_hints_from_the_start_completes_every_shipped_level(string scene)
    {
        using var game = GameRig.ForLevels();
        game.World.Prefs.SetInt(PrefKeys.TotalMoney, 100_000);
        game.LoadLevel(scene);
        var taken = new List<string>();
        for (var i = 0; i < 80 && game.Message == null && game.Dragons.Count > 0; i++)
        {
            var move = AskHint(game, tapButton: i % 2 == 0);
            Assert.True(move != null, $"{scene}: no hint after {string.Join(", ", taken)}: {game.World.FindObject("HintText")?.GetComponent<TextMesh>()?.Text}");
            taken.Add(move.ToString());
            game.Play(move);
            game.SettleAndJudge();
        }
        game.Host.StepSeconds(5f);

        Assert.Equal(EnglishText.Of("level.completed"), game.Message?.Text);
        Assert.False(Note(game).ActiveSelf);
    }

    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(1, 0, false)]
    public void The_dead_end_note_comes_within_a_second_of_the_board_settling_only_when_no_win_is_left(int col, int row, bool deadEnd)
    {
        using var game = GameRig.ForLevels();
        game.LoadBoard(Fork);
        Assert.False(WaitFor(game, () => Note(game).ActiveSelf, 120), "the start board can be won");

        game.TapCell(col, row);
        game.Host.Step();
        game.Settle();

        Assert.Equal(deadEnd, WaitFor(game, () => Note(game).ActiveSelf, 60));
        if (!deadEnd) return;
        Assert.Equal(EnglishText.Of("hint.dead_end"), game.World.FindObject("DeadEndNote")!.Children.Select(c => c.GetComponent<TextMesh>()?.Text).First(t => t != null));
        // an offer, never an end: played on, the green pair can still be popped, and the status check judges as before
        game.SettleAndJudge();
        Assert.Null(game.Message);
        game.Host.Tap("DeadEndPlayOn");
        game.Host.StepSeconds(0.5f);
        game.TapCell(1, 0);
        game.Host.Step();
        game.SettleAndJudge();
        game.Host.StepSeconds(1f);
        Assert.Equal(EndLvlMsg.FailedText(1), game.Message?.Text);
        Assert.False(Note(game).ActiveSelf);
    }

    [Fact]
    public void Retry_on_the_note_starts_the_level_again_and_play_on_closes_it()
    {
        using var game = GameRig.ForLevels();
        game.LoadBoard(Fork);
        game.Settle();
        game.TapCell(1, 1);
        game.Host.Step();
        game.Settle();
        Assert.True(WaitFor(game, () => Note(game).ActiveSelf, 60));
        game.Host.StepFrames(10);

        game.Host.Tap("DeadEndPlayOn");
        game.Host.Step();
        Assert.False(Note(game).ActiveSelf);

        Note(game).SetActive(true);
        game.Host.StepFrames(10);
        game.Host.Tap("DeadEndRetry");
        game.Host.StepFrames(3);
        Assert.Equal(5, game.Blocks.Count);
        Assert.False(Note(game).ActiveSelf);
    }

    [Fact]
    public void The_note_holds_the_board_until_answered_and_neither_it_nor_the_end_message_hides_a_dragon()
    {
        using var game = GameRig.ForLevels();
        game.LoadBoard(Fork);
        game.Settle();
        game.TapCell(1, 1);
        game.Host.Step();
        game.Settle();
        Assert.True(WaitFor(game, () => Note(game).ActiveSelf, 60));
        game.Host.StepFrames(10);
        AssertClearOfDragons(game, Note(game));

        // the green pair stands clear of the note, yet a tap there waits for the note's answer
        Assert.Equal("Block_1_0", game.World.Pointer.PickAt(game.ScreenOf(LevelScene.CellPosition(game.Layout, 1, 0)))?.Object.Name);
        game.Host.MoveTo(game.ScreenOf(LevelScene.CellPosition(game.Layout, 1, 0)));
        game.Host.Step();
        Assert.Empty(game.World.FindFirst<GroupPreview>()!.Group);
        game.TapCell(1, 0);
        game.Host.StepFrames(3);
        Assert.Equal(3, game.Blocks.Count);

        game.Host.Tap("DeadEndPlayOn");
        game.Host.StepSeconds(0.5f);
        game.TapCell(1, 0);
        game.Host.Step();
        Assert.Single(game.Blocks);
        game.SettleAndJudge();
        game.Host.StepSeconds(1f);
        Assert.Equal(EndLvlMsg.FailedText(1), game.Message?.Text);
        AssertClearOfDragons(game, game.Message!.Object);
    }

    [Fact]
    public void A_note_shown_again_under_a_resting_pointer_shows_both_its_buttons()
    {
        using var game = GameRig.ForLevels();
        game.LoadBoard(Fork);
        game.Settle();
        game.TapCell(1, 1);
        game.Host.Step();
        game.Settle();
        Assert.True(WaitFor(game, () => Note(game).ActiveSelf, 60));
        game.Host.StepFrames(5);
        var retryAt = game.Host.ScreenPointOf("DeadEndRetry");
        game.Host.Tap("DeadEndPlayOn");
        game.Host.StepFrames(5);
        Assert.False(Note(game).ActiveSelf);

        // the pointer rests where Retry will show when the note comes back
        game.Host.MoveTo(retryAt);
        game.Host.StepFrames(3);
        Advisor(game).ShowNote();
        game.Host.StepFrames(5);
        game.Host.MoveTo(new System.Numerics.Vector2(5, 5));
        game.Host.StepFrames(3);

        foreach (var name in new[] { "DeadEndRetry", "DeadEndPlayOn" })
        {
            var button = game.Obj(name);
            Assert.True(button.ActiveInHierarchy, name);
            Assert.True(button.Transform.LocalScale.X is > 0.99f and < 1.01f, $"{name} at scale {button.Transform.LocalScale}");
        }
        game.Host.Tap("DeadEndRetry");
        game.Host.StepFrames(3);
        Assert.Equal(5, game.Blocks.Count);
    }

    /// <summary>
    /// No dragon left on the board lies under the panel of <paramref name="over"/> (its picture's wings and head
    /// included), and the panel stays under the score.
    /// </summary>
    private static void AssertClearOfDragons(GameRig game, SceneObject over)
    {
        var panel = over.Children.First(c => c.Name == "Panel");
        var (p, s) = (panel.Transform.Position, panel.Transform.LossyScale);
        // under the score, and a title it covers does not show through it
        var plate = game.World.FindObject("ScorePanel")!.Transform;
        Assert.True(p.Y + s.Y / 2 < plate.Position.Y - plate.LossyScale.Y / 2, $"{over.Name}'s panel at {p}, {s} reaches the score");
        var title = game.World.FindObject("LevelTitle")!;
        if (MathF.Abs(title.Transform.Position.Y - p.Y) < s.Y / 2) Assert.Equal(0, title.GetComponent<TextMesh>()!.Color.A);
        Assert.NotEmpty(game.Dragons);
        foreach (var d in game.Dragons)
        {
            var q = d.Transform.Position;
            const float half = LevelScene.DragonSize / 2 + 0.1f;
            var overlaps = MathF.Abs(q.X - p.X) < s.X / 2 + half && MathF.Abs(q.Y - p.Y) < s.Y / 2 + half;
            Assert.False(overlaps, $"{d.Object.Name} at {q} lies under {over.Name}'s panel at {p}, {s}");
        }
    }

    [Theory]
    // enough coins: the hint pays once, and asking again about the same board shows it for nothing
    [InlineData(Fork, 25, 2, 0, 15, "hint.tap")]
    [InlineData(Fork, 10, 1, 0, 0, "hint.tap")]
    [InlineData(Fork, 9, 1, 0, 9, "A hint costs 10 coins")]
    // after the red pair no win is left: the hint says so and costs nothing
    [InlineData(Fork, 25, 1, 1, 25, "hint.no_win")]
    // a search stopped by its node limit shows nothing and costs nothing
    [InlineData(Fork, 25, 1, -1, 25, "hint.gave_up")]
    public void A_hint_costs_coins_only_when_it_shows_a_group_and_the_score_stays(string board, int coins, int asks, int redPairFirst, int coinsAfter, string said)
    {
        using var game = GameRig.ForLevels(preferenceFile: true);
        if (redPairFirst < 0) game.World.Services.Set(new GameSettings { HintNodeLimit = 1 });
        game.World.Prefs.SetInt(PrefKeys.TotalMoney, coins);
        game.LoadBoard(board);
        if (redPairFirst > 0)
        {
            game.Settle();
            game.TapCell(1, 1);
            game.Host.Step();
        }
        SolverMove? move = null;
        for (var i = 0; i < asks; i++) move = AskHint(game, tapButton: true);

        Assert.Equal(coinsAfter, game.World.Prefs.GetInt(PrefKeys.TotalMoney));
        // on disk as soon as paid, before any scene load: a kill now keeps the coins spent
        Assert.Equal(coinsAfter, PreferenceStore.Open(game.Prefs.FilePath!).GetInt(PrefKeys.TotalMoney));
        // a text key, or the start of a text shown with a number in it
        var text = said.StartsWith("hint.", StringComparison.Ordinal) ? EnglishText.Of(said) : said;
        Assert.StartsWith(text, game.World.FindObject("HintText")!.GetComponent<TextMesh>()!.Text);
        var outlined = game.World.FindAll<HintPulse>().Select(p => p.Object.Parent!.Name).OrderBy(n => n).ToList();
        if (said == "hint.tap")
        {
            Assert.Equal(SolverMove.Tap(1, 0, 2), move);
            Assert.Equal(new[] { "Block_1_0", "Block_2_0" }, outlined);
        }
        else Assert.Empty(outlined);
        Assert.Equal(redPairFirst > 0 ? 500 : 0, game.Score);
        Assert.Equal(redPairFirst > 0, Note(game).ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_hint_waits_greyed_while_things_fall_and_answers_once_the_board_rests(bool tapButton)
    {
        using var game = GameRig.ForLevels();
        game.World.Prefs.SetInt(PrefKeys.TotalMoney, 100);
        game.LoadBoard(Fork);
        game.Settle();
        game.TapCell(1, 0);
        game.Host.Step();
        Ask(game, tapButton);
        game.Host.Step();

        var advisor = Advisor(game);
        Assert.True(advisor.HintWaiting);
        Assert.False(advisor.IsReady);
        Assert.Null(advisor.HintedMove);
        Assert.Empty(game.World.FindAll<HintPulse>());
        Assert.NotEqual(Color.White, advisor.ButtonFace!.Color);

        Assert.True(WaitFor(game, () => advisor.HintedMove != null, 300));
        Assert.Equal(Color.White, advisor.ButtonFace!.Color);
        // the red that fell together: one tap saves the dragon
        Assert.Equal(3, advisor.HintedMove!.GroupSize);
        Assert.Equal(90, game.World.Prefs.GetInt(PrefKeys.TotalMoney));

        // the answer stands on a dark band while it is said, so it reads over a white cloud
        game.Host.Step();
        Assert.True(game.Visible("HintBand"));
        game.Host.StepSeconds(LevelAdvisor.SaySeconds + 0.1f);
        Assert.False(game.Visible("HintBand"));
    }

    private static LevelAdvisor Advisor(GameRig game) => game.World.FindFirst<LevelAdvisor>()!;

    private static SceneObject Note(GameRig game) => Advisor(game).Note!;

    private static void Ask(GameRig game, bool tapButton)
    {
        if (tapButton) game.Host.Tap("HintButton");
        else game.Host.PressAction(InputAction.Hint);
    }

    /// <summary>Asks for a hint and steps until it is given: the move it outlines, or null when it says something else.</summary>
    private static SolverMove? AskHint(GameRig game, bool tapButton)
    {
        var advisor = Advisor(game);
        Ask(game, tapButton);
        WaitFor(game, () => !advisor.HintWaiting, 600);
        return advisor.HintedMove;
    }

    /// <summary>Steps up to a number of frames until the condition holds; a search under way is let finish first.</summary>
    private static bool WaitFor(GameRig game, Func<bool> condition, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Advisor(game).Check.Pending?.Wait(TimeSpan.FromSeconds(10));
            game.Host.Step();
        }
        return condition();
    }
}
