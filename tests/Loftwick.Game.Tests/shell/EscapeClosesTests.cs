/*
 * Opens a panel in a GameRig, leaves it by Escape or by its Cancel button, and checks that the
 * player is back exactly one level down: on the home screen, in play, in the pause menu or in the
 * editor. The theory's string picks a switch arm, and two power button cases share one arm that
 * branches on how the string ends. The arms check the state underneath as well as the closed
 * panel, so a key press that closes two things at once fails.
 */
using Loftwick.Engine.Input;
using Loftwick.Engine.Widgets;
using Loftwick.Game.Game;
using Loftwick.Game.Scenes;
using Loftwick.Game.Shell;

namespace Loftwick.Game.Tests.Shell;

/// <summary>Escape closes the topmost panel as its way out would, and leaves a text field first.</summary>
[Collection("Game")]
public sealed class EscapeClosesTests
{
    /// <summary>
    /// A 3 by 3 board on which one tap at the centre, cell (1, 1), is enough to bring up the
    /// dead-end note.
    /// </summary>
    private const string Fork = "board:\n. R .\nD R .\nR G G";

    [Theory]
    [InlineData("exit prompt, Escape")]
    [InlineData("power button, Cancel")]
    [InlineData("power button, Escape")]
    [InlineData("menu Quit, Cancel")]
    [InlineData("dead-end note, Escape")]
    [InlineData("save name field, Escape twice")]
    public void The_way_out_of_a_panel_goes_back_to_what_was_under_it(string how)
    {
        using var app = how.StartsWith("exit", StringComparison.Ordinal) ? LaunchFlowTests.HomeApp() : GameRig.ForApp();
        // A function and not a stored panel, because the level that holds the panel is loaded
        // later, inside the switch.
        var pause = () => app.World.FindFirst<PausePanel>()!;
        switch (how)
        {
            case "exit prompt, Escape":
                app.Host.PressKey(Key.Escape);
                Assert.True(vantor_engine.is_show_prompt);
                app.Host.PressKey(Key.Escape);
                app.Host.StepFrames(2);
                Assert.False(vantor_engine.is_show_prompt, "Escape left \"Leaving already?\" open");
                Assert.True(app.Shows("Home"));
                break;
            case "power button, Cancel" or "power button, Escape":
                app.Load("Level1");
                app.Tap("QuitButton");
                Assert.True(pause().AsksToQuit);
                if (how.EndsWith("Cancel", StringComparison.Ordinal)) app.Click("QuitNoBtn"); else app.Host.PressKey(Key.Escape);
                Assert.False(pause().IsOpen, "not back in play");
                // A hidden panel is not enough: the game clock must run at full speed again.
                Assert.Equal(1f, app.World.Time.TimeScale);
                break;
            case "menu Quit, Cancel":
                app.Load("Level1");
                app.Host.PressAction(InputAction.Pause);
                app.Click("PauseQuitBtn");
                app.Click("QuitNoBtn");
                // The question was reached from the pause menu here, so Cancel returns to that
                // menu and not to play, as it does after the power button.
                Assert.True(pause().IsOpen && !pause().AsksToQuit, "not back in the menu");
                break;
            case "dead-end note, Escape":
                app.Load("Level1");
                app.LoadBoard(Fork);
                app.Settle();
                app.TapCell(1, 1);
                app.Host.Step();
                app.Settle();
                app.StepUntil(() => app.Shows("DeadEndNote"), "the dead-end note", 120);
                app.Host.PressKey(Key.Escape);
                app.Host.Step();
                Assert.False(app.Shows("DeadEndNote"));
                Assert.False(pause().IsOpen, "Escape opened the pause panel over the note");
                break;
            default:
                app.Load(EditorScene.Name);
                app.Click("SaveButton");
                // Opening the save panel puts the cursor in its name field, which is why this case
                // needs two presses.
                Assert.NotNull(app.World.Widgets.FocusedEntry);
                app.Host.PressKey(Key.Escape);
                Assert.Null(app.World.Widgets.FocusedEntry);
                Assert.True(app.Shows("SavePanel"), "the first Escape closed the panel, not the field");
                app.Host.PressKey(Key.Escape);
                Assert.False(app.Shows("SavePanel"));
                // The second press is used up by the panel and must not leave the editor too.
                Assert.Equal(EditorScene.Name, app.Scene);
                break;
        }
    }
}
