using Loftwick.Engine.Input;
using Loftwick.Game.Game;

namespace Loftwick.Game.Tests.Shell;

/// <summary>The keys a desktop player reaches for on a prompt or an end-of-level message, with no ring shown first.</summary>
[Collection("Game")]
public sealed class PromptKeysTests
{
    [Theory]
    [InlineData("privacy", "confirm", "Home")]
    [InlineData("won", "confirm", "Level2")]
    [InlineData("won", "restart", "Level1")]
    [InlineData("won", "back", "Home")]
    [InlineData("lost", "confirm", "Test")]
    [InlineData("lost", "restart", "Test")]
    [InlineData("lost", "back", "Home")]
    public void A_key_on_the_prompt_or_message_does_what_its_button_does(string shown, string key, string scene)
    {
        using var app = GameRig.ForApp();
        if (shown == "privacy") app.Launch();
        else
        {
            app.Load("Level1");
            if (shown == "won")
            {
                foreach (var d in app.Dragons) app.World.Destroy(d.Object);
                app.Host.Step();
                app.Controller.UpdateStatus();
            }
            else
            {
                // the red pair popped, the dragon stays on the green block
                app.LoadBoard("board:\nD . .\nG R R");
                app.Settle();
                app.TapCell(1, 0);
            }
            app.Host.StepSeconds(GamePlayManager.StatusDelaySeconds + 0.5f);
            Assert.NotNull(app.Message);
        }
        var loads = app.World.Scenes.LoadCount;

        switch (key)
        {
            case "confirm": app.Host.PressAction(InputAction.Confirm); break;
            case "restart": app.Host.PressAction(InputAction.Restart); break;
            default: app.Host.PressKey(Key.Escape); break;
        }
        app.Host.StepFrames(2);

        Assert.Equal(scene, app.Scene);
        Assert.True(app.World.Scenes.LoadCount > loads, "nothing happened");
    }
}
