/*
 * Plays a level by key actions alone, then checks how play is halted and resumed through the pause
 * panel, the quit question and the window's focus. The tests act through the host's input and read
 * the result from the panel, the time scale and the widget draw list. The keyboard test follows
 * the solver's plan, steering the focus ring to each cell by its screen position.
 */
using Loftwick.Engine.Input;
using Loftwick.Engine.Widgets;
using Loftwick.Game.Game;
using Loftwick.Game.Levels.Solver;
using Loftwick.Game.Scenes;
using Loftwick.Game.Tests.Lang;

namespace Loftwick.Game.Tests.Game;

/// <summary>A level played with the keys alone, the pause panel and its quit question.</summary>
[Collection("Game")]
public sealed class DeskPlayTests
{
    [Fact]
    public void Level1_is_won_with_the_arrow_keys_and_confirm_alone()
    {
        using var game = GameRig.ForLevels();
        game.LoadLevel("Level1");
        game.Settle();
        // The plan is worked out once, from the starting layout, so every move relies on the
        // earlier ones having fully played out; SettleAndJudge at the end of each turn sees to
        // that. Moves are read as cells to confirm, so the level must be winnable without the
        // rocket.
        foreach (var move in LevelSolver.Solve(game.Layout)!)
        {
            var want = game.ScreenOf(LevelScene.CellPosition(game.Layout, move.Col, move.Row));
            game.Host.PressAction(InputAction.MoveUp); // shows the ring
            // The limit of 30 presses turns a ring that circles or sticks into a failed assertion
            // instead of an endless loop.
            for (var i = 0; i < 30 && !game.World.Focus.Rect.Contains(want); i++)
            {
                var d = want - game.World.Focus.Rect.Center;
                // Moves along the axis with the larger distance left, with screen Y growing
                // downwards: d = (120, -40) presses right, d = (30, -40) presses up.
                game.Host.PressAction(MathF.Abs(d.X) > MathF.Abs(d.Y)
                    ? d.X > 0 ? InputAction.MoveRight : InputAction.MoveLeft
                    : d.Y > 0 ? InputAction.MoveDown : InputAction.MoveUp);
            }
            Assert.True(game.World.Focus.Rect.Contains(want), $"the ring never reached {move}");
            // A positive value shows that the ring previews a group that scores, so confirm will
            // pop it.
            Assert.True(game.World.FindFirst<GroupPreview>()!.Points > 0);
            game.Host.PressAction(InputAction.Confirm);
            game.SettleAndJudge();
        }
        game.Host.StepSeconds(5f);
        Assert.Equal(EnglishText.Of("level.completed"), game.Message?.Text);
    }

    [Theory]
    [InlineData(InputAction.Pause)]
    [InlineData(InputAction.Back)]
    public void Pause_or_back_stops_the_level_and_the_same_key_resumes(InputAction key)
    {
        using var game = GameRig.ForLevels();
        game.LoadLevel("Level1");
        game.Settle();
        // Counted before pausing, to compare with the count after the tap on the covered board.
        var blocks = game.Blocks.Count;
        game.Host.PressAction(key);
        var pause = game.World.FindFirst<PausePanel>()!;
        Assert.True(pause.IsOpen);
        Assert.Equal(0f, game.World.Time.TimeScale);
        game.TapCell(0, 1); // under the cover: nothing pops
        Assert.Equal(blocks, game.Blocks.Count);

        // every button of the menu reads as one that answers: an opaque picture, none a faint grey
        foreach (var name in new[] { "ResumeBtn", "PauseRestartBtn", "PauseHomeBtn", "PauseQuitBtn" })
        {
            var sprite = game.Obj(name).GetComponent<UiSprite>()!;
            // Samples the middle of the picture in the atlas, so the test judges the artwork
            // itself and not any tint the widget adds.
            var picture = sprite.Atlas!.Get(sprite.SpriteName)!;
            Assert.True(picture.GetPixel(picture.Width / 2, picture.Height / 2).A > 0.95f, $"{name} looks disabled");
        }

        game.Host.PressAction(key);
        Assert.False(pause.IsOpen);
        Assert.Equal(1f, game.World.Time.TimeScale);
    }

    [Fact]
    public void The_power_button_asks_first_and_a_lost_window_focus_pauses_until_it_returns()
    {
        using var game = GameRig.ForLevels();
        game.LoadLevel("Level1");
        game.Settle();
        game.Host.Tap("QuitButton");
        var pause = game.World.FindFirst<PausePanel>()!;
        Assert.True(pause.AsksToQuit);
        // The tap may only raise the question; the request to quit has to wait for an answer.
        Assert.False(game.World.Screen.QuitRequested);
        // asked in the home screen's exit prompt's look: its card and dragon, not the pause menu's cream plate
        game.Host.Step();
        var drawn = game.World.Widgets.DrawList.Select(d => d.Texture).ToList();
        Assert.Contains(Loftwick.Game.Art.PromptArt.QuitCard, drawn);
        Assert.Contains(Loftwick.Game.Art.PromptArt.Title, drawn);
        Assert.False(game.Visible("PausePlate"));
        game.Host.Tap("QuitNoBtn");                 // straight back to play
        Assert.False(pause.IsOpen);

        game.World.Screen.Focused = false;
        game.Host.Step();
        Assert.True(pause.IsOpen);
        // A pause brought on by losing the focus ends by itself when the focus returns, without a
        // key or a button. A step follows each change so that the game can notice it.
        game.World.Screen.Focused = true;
        game.Host.Step();
        Assert.False(pause.IsOpen);
    }
}
