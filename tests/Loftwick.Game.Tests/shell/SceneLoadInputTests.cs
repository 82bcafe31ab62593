using System.Numerics;
using Loftwick.Engine.Input;
using Loftwick.Game.Game;
using Loftwick.Game.Shell;

namespace Loftwick.Game.Tests.Shell;

/// <summary>Clicks and keys that come faster than the screens: none pressed before a scene showed acts in it.</summary>
[Collection("Game")]
public sealed class SceneLoadInputTests
{
    [Fact]
    public void A_double_click_on_next_pops_nothing_on_the_next_level()
    {
        using var app = GameRig.ForApp();
        app.Load("Level1");
        foreach (var d in app.Dragons) app.World.Destroy(d.Object);
        app.Host.Step();
        app.Controller.UpdateStatus();
        app.Host.StepSeconds(GamePlayManager.StatusDelaySeconds + 0.2f);

        var next = app.Host.ScreenPointOf("NextLevelBtn");
        app.Host.DoubleTapAt(next);
        app.Host.StepFrames(10);

        Assert.Equal("Level2", app.Scene);
        var blocks = app.Blocks.Count;
        app.SettleAndJudge();
        Assert.Equal(blocks, app.Blocks.Count);
        Assert.Equal(0, app.Score);
        // a click of its own there pops the group
        app.Host.TapAt(next);
        app.Host.Step();
        Assert.True(app.Blocks.Count < blocks, "a later click popped nothing");
    }

    /// <summary>Keys latched while a scene loads, as the window hears them: they never act in the scene that comes.</summary>
    [Theory]
    [InlineData("home button, then Escape", "Level1")]
    [InlineData("Enters on a tile", "MainMenu")]
    public void Keys_pressed_while_a_scene_loads_do_nothing_in_it(string how, string from)
    {
        using var app = GameRig.ForApp();
        app.Load(from);
        app.Host.StepFrames(30);
        var latch = new InputLatch();
        app.World.TellOfSceneLoads(latch);
        void Key(Key k, InputAction a)
        {
            latch.Push(InputEvent.ForKey(k, KeyEdge.Down)); latch.Push(InputEvent.ForAction(a, KeyEdge.Down));
            latch.Push(InputEvent.ForKey(k, KeyEdge.Up)); latch.Push(InputEvent.ForAction(a, KeyEdge.Up));
        }
        var pointer = Vector2.Zero; // where the rig's pointer is: a move would take the ring away
        if (how == "home button, then Escape")
        {
            // the level's home button clicked, then Escape before home has shown
            pointer = app.Host.ScreenPointOf("HomeButton");
            latch.Push(InputEvent.ForButton(0, true, pointer));
            latch.Push(InputEvent.ForButton(0, false, pointer));
            Key(Engine.Input.Key.Escape, InputAction.Back);
        }
        else
        {
            // the pointer rests on the button: the first Enter shows the ring there, the next one presses it
            pointer = app.Host.ScreenPointOf("LevelBtn1");
            app.Host.MoveTo(pointer);
            for (var i = 0; i < 4; i++) Key(Engine.Input.Key.Enter, InputAction.Confirm);
        }
        var loads = app.World.Scenes.LoadCount;
        for (var i = 0; i < 120; i++) app.Host.Step(latch.NextFrame(pointer));

        Assert.NotEqual(from, app.Scene);
        Assert.Equal(1, app.World.Scenes.LoadCount - loads); // the one the first press asked for
        Assert.False(vantor_engine.is_show_prompt, "Escape opened the exit prompt on arrival");
        Assert.Equal(0, app.Score); // no group popped
    }
}
