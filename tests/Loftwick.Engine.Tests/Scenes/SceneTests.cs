/*
 * Takes scene loading from request to finished scene on a headless host, with two registered
 * builders and one object marked to survive. The steps build on each other: load the shell, load
 * by index, ask for two scenes that do not exist, reload by name, then reset class state. Ticker
 * tells survivors from removed objects by counting frames in a routine and noting its destruction.
 */
using System.Collections;
using Loftwick.Engine.Core;
using Loftwick.Engine.Hosting;
using Loftwick.Engine.Logging;
using Loftwick.Engine.Runtime;

namespace Loftwick.Engine.Tests.Scenes;

public class SceneTests
{
    private sealed class Ticker : Component
    {
        public int Ticks;
        public bool Destroyed;
        protected internal override void OnStarted() => StartRoutine(Tick());
        protected internal override void OnDestroyed() => Destroyed = true;

        private IEnumerator Tick()
        {
            // Yielding comes before counting, so starting the routine adds nothing and each later
            // resume adds one.
            while (true) { yield return null; Ticks++; }
        }
    }

    private static class RunState
    {
        public static int Score;
        [ClassStateReset] private static void Reset() => Score = 0;
    }

    [Fact]
    public void Loading_a_scene_by_index_or_name_keeps_survivors_and_class_state_until_reset()
    {
        var world = new EngineWorld(new WorldOptions { RandomSeed = 1 });
        var host = new HeadlessHost(world);
        Ticker? shellTicker = null, menuTicker = null;
        var builds = 0;
        world.Scenes.Register("Shell", w =>
        {
            var app = w.CreateObject("App");
            app.SurvivesSceneLoad = true;
            shellTicker = app.AddComponent<Ticker>();
            w.CreateObject("Child", app);
            menuTicker = w.CreateObject("Menu").AddComponent<Ticker>();
        });
        world.Scenes.Register("Level1", w => { builds++; w.CreateObject("Board"); });
        world.Scenes.LoadNow("Shell");
        host.StepFrames(3);
        RunState.Score = 500;

        // Shell was registered first and has index 0, so 1 is Level1.
        world.Scenes.Load(1);
        Assert.NotNull(world.FindObject("Menu")); // a requested load waits for the end of the frame
        host.Step();

        Assert.Equal(("Level1", 1), (world.Scenes.ActiveName, world.Scenes.ActiveIndex));
        Assert.Null(world.FindObject("Menu"));
        Assert.True(menuTicker!.Destroyed);
        Assert.NotNull(world.FindObject("App"));
        // Child was never marked itself; it stays because its parent App survives.
        Assert.NotNull(world.FindObject("Child"));
        Assert.NotNull(world.FindObject("Board"));
        var ticks = shellTicker!.Ticks;
        host.StepFrames(2);
        Assert.Equal(ticks + 2, shellTicker.Ticks); // the survivor's routine runs on
        Assert.Equal(500, RunState.Score);

        using (var log = new LogCapture())
        {
            world.Scenes.Load("Nowhere");
            world.Scenes.Load(99);
            // The step gives a wrongly accepted request the chance to load before the active scene
            // is checked.
            host.Step();
            Assert.True(log.Contains("'Nowhere' is not in the build"));
            Assert.True(log.Contains("No scene at build index 99"));
        }
        Assert.Equal("Level1", world.Scenes.ActiveName);

        world.Scenes.Load("Level1");
        host.Step();
        // One build came from the load by index and one from this reload; a single Board shows
        // that the old one was removed.
        Assert.Equal(2, builds);
        Assert.Single(world.Objects, o => o.Name == "Board");

        // The reset is pointed at this assembly because RunState lives here.
        ClassState.ResetAll(new[] { typeof(SceneTests).Assembly });
        Assert.Equal(0, RunState.Score);
    }
}
