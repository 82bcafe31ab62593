/*
 * Raises three confirmations in a GameRig (deleting a level, the power button's quit, the exit
 * prompt's Exit) and checks that a press made as the question appears does nothing, while the same
 * press half a second later is obeyed. One theory method serves the three cases. Each switch arm
 * brings up its question, presses too early, and leaves two delegates behind: answer repeats the
 * press and done looks for its effect. The code after the switch runs them in the same order for
 * each case.
 */
using Loftwick.Engine.Input;
using Loftwick.Game.Art;
using Loftwick.Game.Scenes;
using Loftwick.Game.Shell;

namespace Loftwick.Game.Tests.Shell;

/// <summary>Every question takes a second decision: a press that begins a short pause after the question shows.</summary>
[Collection("Game")]
public sealed class ConfirmationTests
{
    [Theory]
    [InlineData("my levels' Delete")]
    [InlineData("the power button's Quit")]
    [InlineData("the exit prompt's Exit")]
    public void A_press_straight_after_the_question_does_not_answer_it_and_one_after_a_pause_does(string question)
    {
        using var app = question == "the exit prompt's Exit" ? LaunchFlowTests.HomeApp() : GameRig.ForApp();
        var levels = Path.Combine(app.Folder, "levels");
        Action answer;
        Func<bool> done;
        switch (question)
        {
            case "my levels' Delete":
                Directory.CreateDirectory(levels);
                // The folder holds just this level, so Delete0 is its button and an empty folder
                // proves the deletion.
                File.WriteAllText(Path.Combine(levels, "Nest.txt"), "board:\n. D\nR R\n");
                app.Load(MyLevelsScene.Name);
                // a double click on Delete: the first click asks, the second is too soon to answer
                app.Host.DoubleTapAt(app.Host.ScreenPointOf("Delete0"));
                app.Host.StepFrames(2);
                Assert.Equal("Sure?", app.World.FindObject("Delete0Caption")!.GetComponent<Engine.Widgets.UiLabel>()!.Text);
                answer = () => app.Click("Delete0");
                done = () => Directory.GetFiles(levels).Length == 0;
                break;
            case "the power button's Quit":
                app.Load("Level1");
                app.Tap("QuitButton");
                app.Click("QuitYesBtn");
                answer = () => app.Click("QuitYesBtn");
                done = () => app.World.Screen.QuitRequested;
                break;
            default:
                app.Host.PressKey(Key.Escape);
                // The centre is kept so that the early tap and the later one hit the same spot.
                var exit = vantor_engine.ButtonRect(10, 500, PromptArt.Exit, 15, 540, 960).Center;
                app.Host.TapAt(exit);
                answer = () => app.Host.TapAt(exit);
                done = () => app.World.Screen.QuitRequested;
                break;
        }
        Assert.False(done(), "answered by a press made as the question showed");

        // Without these frames the second press would come as early as the first.
        app.Host.StepSeconds(0.5f);
        answer();
        Assert.True(done(), "a press after a pause did not answer");
    }
}
