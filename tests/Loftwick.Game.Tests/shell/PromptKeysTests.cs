using Loftwick.Engine.Input;
using Loftwick.Game.Art;
using Loftwick.Game.Game;
using Loftwick.Game.Shell;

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

    // Enter closed the ad with the ring on its close button; the ring then went to the level's first button
    // (restart), so the next Enter played the won level again instead of pressing Next.
    [Fact]
    public void After_the_keys_close_an_interstitial_over_a_won_level_Enter_presses_Next()
    {
        using var rig = GameRig.ForAds().Configured();
        rig.LoadLevel("Level1");
        rig.WinInPlace("Level1");
        rig.StepUntil(() => rig.Stage.FullScreen != null, "the interstitial");
        rig.Host.StepSeconds(0.5f);
        rig.Host.PressAction(InputAction.Confirm); // shows the ring on the ad's close button
        rig.Host.PressAction(InputAction.Confirm); // presses it
        rig.Host.StepFrames(2);
        Assert.Null(rig.Stage.FullScreen);

        rig.Host.PressAction(InputAction.Confirm);
        rig.Host.StepFrames(2);

        Assert.Equal("Level2", rig.Scene);
    }

    // The ring on a home button when Escape asked "Leaving already?" went to the prompt's first button, Exit,
    // so the next Enter quit the game; with no ring, Enter only showed one.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Enter_on_the_exit_prompt_stays_in_the_game(bool ringShown)
    {
        using var app = LaunchFlowTests.HomeApp();
        if (ringShown) app.Host.PressAction(InputAction.MoveDown);
        Assert.Equal(ringShown, app.World.Focus.Active);
        app.Host.PressKey(Key.Escape);
        app.Host.StepFrames(2);
        Assert.True(vantor_engine.is_show_prompt);
        var back = vantor_engine.ButtonRect(320, 500, PromptArt.Back, app.World.FindFirst<vantor_engine>()!._size,
            app.World.Screen.Width, app.World.Screen.Height);
        if (ringShown) Assert.Equal(back, app.World.Focus.Rect);

        app.Host.StepSeconds(1f); // past the pause a question waits for
        app.Host.PressAction(InputAction.Confirm);
        app.Host.StepFrames(2);

        Assert.False(app.World.Screen.QuitRequested);
        Assert.False(vantor_engine.is_show_prompt);
        Assert.Equal("Home", app.Scene);
    }

    // Enter on the privacy prompt at first launch left the ring on, and Home's first button (Ranking) took it,
    // so a second Enter opened the ranking.
    [Fact]
    public void Enter_on_the_privacy_prompt_leaves_no_ring_on_Home()
    {
        using var app = GameRig.ForApp();
        app.Launch();
        app.Host.PressAction(InputAction.Confirm);
        app.Host.StepFrames(2);
        Assert.Equal("Home", app.Scene);
        Assert.False(app.World.Focus.Active);

        app.Host.PressAction(InputAction.Confirm);
        app.Host.StepFrames(2);
        Assert.Equal("Home", app.Scene);
    }
}
