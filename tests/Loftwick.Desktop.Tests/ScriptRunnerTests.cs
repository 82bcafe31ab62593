/*
 * Plays short scripts against a small scene and checks what the game saw, how the run ended and
 * what was logged. Scene builds and loads the world and puts a Probe on its Target; Play parses
 * the script, runs it through a GameLoop on a headless host and returns the exit code. Small
 * components added to Target after loading stand for game behaviour, such as a late text or a quit
 * on tap. Where a message matters, the LogCapture is opened before Play, since the lines are
 * written during the run.
 */
using System.Numerics;
using Loftwick.Desktop.Hosting;
using Loftwick.Desktop.Scripting;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Input;
using Loftwick.Engine.Logging;
using Loftwick.Engine.Physics;
using Loftwick.Engine.Runtime;

namespace Loftwick.Desktop.Tests;

/// <summary>Scripts played through the real game loop on a small headless scene.</summary>
public sealed class ScriptRunnerTests
{
    /// <summary>
    /// Sits on Target and records input frame by frame. Taps come only through OnTapped, so they
    /// count hits on that object, while the other fields read the global input and see taps that
    /// land anywhere.
    /// </summary>
    private sealed class Probe : Component
    {
        public int Taps;
        public int DoubleClicks;
        public List<Key> Keys { get; } = new();
        public List<InputAction> Actions { get; } = new();
        public string Typed = "";
        public int Frames;

        protected override void OnTapped() => Taps++;

        protected override void OnFrame()
        {
            Frames++;
            if (Input.ClickCount == 2) DoubleClicks++;
            Keys.AddRange(Input.KeysPressed);
            // Point is left out so that the list holds only the actions the tests compare.
            Actions.AddRange(Input.ActionsPressed.Where(a => a != InputAction.Point));
            Typed += Input.TypedText;
        }
    }

    private static (World World, Probe Probe) Scene()
    {
        var world = new EngineWorld();
        // The builder runs when the scene loads, so Target can be looked up only after LoadNow.
        // Holder has no text of its own but a child that does, and Blank has none at all, which
        // gives expect-text a case to pass and one to fail.
        world.Scenes.Register("Test", w =>
        {
            var cam = w.CreateObject("Camera");
            cam.Tag = Tags.MainCamera;
            cam.Transform.Position = new Vector3(0, 0, -10);
            cam.AddComponent(new Camera { Orthographic = true, OrthographicSize = 5 });
            var target = w.CreateObject("Target");
            target.Transform.Position = new Vector3(2, 1, 0);
            target.AddComponent(new BoxCollider());
            target.AddComponent(new TextMesh { Text = "Score: 1500" });
            var holder = w.CreateObject("Holder");
            var child = w.CreateObject("Label", holder);
            child.AddComponent(new TextMesh { Text = "inside" });
            w.CreateObject("Blank");
        });
        world.Scenes.LoadNow("Test");
        return (world, world.FindObject("Target")!.AddComponent(new Probe()));
    }

    /// <summary>
    /// Without a shots list the runner gets no screenshot callback, which is the case of a game
    /// with no window.
    /// </summary>
    private static int Play(World world, string script, List<string>? shots = null)
    {
        var loop = new GameLoop(world, new HeadlessFrameHost(paced: false));
        var runner = new ScriptRunner(world, ScriptParser.Parse(script), shots == null ? null : shots.Add);
        return loop.Run(runner);
    }

    [Fact]
    public void Input_commands_reach_the_game_as_a_player_would_give_them()
    {
        var (world, probe) = Scene();
        var code = Play(world, """
            tap Target
            tap-at 10 10
            double-tap-at 400 500
            key Escape
            key enter
            key z
            key P
            type héllo
            wait 1
            wait-frames 3
            """);

        Assert.Equal(ExitCodes.Ok, code);
        // Three commands tap, but only the first lands on Target; the others still show up among
        // the actions below.
        Assert.Equal(1, probe.Taps);
        Assert.Equal(1, probe.DoubleClicks);
        // Key names are accepted in either case, and the typed letters add nothing here: they
        // arrive only as typed text.
        Assert.Equal([Key.Escape, Key.Enter, Key.Z, Key.P], probe.Keys);
        // keys give their actions through the window's bindings, and every tap is a tap
        Assert.Equal([InputAction.Tap, InputAction.Tap, InputAction.Tap, InputAction.Tap,
            InputAction.Back, InputAction.Confirm, InputAction.Undo, InputAction.Pause], probe.Actions);
        Assert.Equal("héllo", probe.Typed);
        // the scene's first frame, 2 taps x 2 frames, a double tap of 4, 4 keys x 2, one typing frame, 60 + 3 waiting
        Assert.Equal(1 + 4 + 4 + 8 + 1 + 63, probe.Frames);
    }

    [Theory]
    [InlineData("expect-scene Test\nexpect-text Target 1500\nexpect-text Target \"Score: 1500\"\nexpect-text Holder inside", null)]
    [InlineData("wait-frames 1\nexpect-scene Home", "script line 2: expected scene 'Home' but 'Test' is loaded")]
    [InlineData("expect-text Target 1600", "script line 1: expect-text Target: expected the text to contain \"1600\" but it is \"Score: 1500\"")]
    [InlineData("expect-text Blank x", "script line 1: expect-text Blank: the object shows no text")]
    [InlineData("\n\nexpect-text Ghost x", "script line 3: expect-text Ghost: no active object named 'Ghost' in scene 'Test'")]
    [InlineData("tap Ghost", "script line 1: tap Ghost: no active object named 'Ghost'")]
    [InlineData("wait-for Target\nwait-for-scene Test\nwait-for-text Target 1500", null)]
    [InlineData("wait-for Ghost 0.5", "script line 1: wait-for Ghost: no active object named 'Ghost' in scene 'Test' after 0.5 s")]
    [InlineData("wait-for-scene Home 0.5", "script line 1: wait-for-scene Home: scene 'Test' still loaded after 0.5 s")]
    [InlineData("wait-for-ad banner 0.5", "script line 1: wait-for-ad banner: no banner ad on screen after 0.5 s")]
    public void Expectations_pass_or_fail_with_the_line_named(string script, string? failure)
    {
        var (world, _) = Scene();
        using var log = new LogCapture();
        var code = Play(world, script);
        if (failure == null)
        {
            Assert.Equal(ExitCodes.Ok, code);
            return;
        }
        Assert.Equal(ExitCodes.ScriptFailed, code);
        Assert.Contains(log.Lines, l => l.Contains(failure, StringComparison.Ordinal));
    }

    /// <summary>Shows "ready" once its frames have passed, as a reply or a message shows some time after a tap.</summary>
    private sealed class Later(int frames) : Component
    {
        private int _seen;

        protected override void OnFrame()
        {
            // Equality, not "at least", makes the text change just once. The object must already
            // carry a TextMesh.
            if (++_seen == frames) Object.GetComponent<TextMesh>()!.Text = "ready";
        }
    }

    /// <summary>
    /// With int.MaxValue the text cannot appear within the default 20 seconds, about 1200 frames,
    /// so that row ends in the timeout.
    /// </summary>
    [Theory]
    [InlineData(30, ExitCodes.Ok)]
    [InlineData(int.MaxValue, ExitCodes.ScriptFailed)]
    public void A_wait_for_a_text_lasts_until_it_shows_and_no_longer(int framesUntilShown, int code)
    {
        var (world, probe) = Scene();
        world.FindObject("Target")!.AddComponent(new Later(framesUntilShown));
        using var log = new LogCapture();
        Assert.Equal(code, Play(world, "wait-for-text Target ready\nexpect-text Target ready"));
        // The text is set on frame 30 and the run may last at most two frames more, so a wait that
        // polls rarely or runs to its limit fails here.
        if (code == ExitCodes.Ok) Assert.InRange(probe.Frames, 30, 32);
        else Assert.Contains(log.Lines, l => l.Contains("script line 1: wait-for-text Target: no \"ready\" after 20 s; shown: \"Score: 1500\"", StringComparison.Ordinal));
    }

    private sealed class Quitter : Component
    {
        protected override void OnTapped() => Screen.Quit();
    }

    [Theory]
    [InlineData("wait-frames 2\ntap Target", ExitCodes.Ok)]
    [InlineData("tap Target\nexpect-scene Test", ExitCodes.ScriptFailed)]
    public void A_game_that_quits_ends_the_script_well_only_on_its_last_line(string script, int code)
    {
        var (world, _) = Scene();
        world.FindObject("Target")!.AddComponent(new Quitter());
        using var log = new LogCapture();
        Assert.Equal(code, Play(world, script));
        if (code != ExitCodes.Ok) Assert.True(log.Contains("line 1: tap Target: the game quit before the script finished"));
    }

    [Fact]
    public void An_inactive_object_is_not_found_by_name()
    {
        var (world, _) = Scene();
        // The text would match if the object were active, so the failure can come only from the
        // lookup.
        world.FindObject("Target")!.SetActive(false);
        Assert.Equal(ExitCodes.ScriptFailed, Play(world, "expect-text Target 1500"));
    }

    [Fact]
    public void Screenshots_are_asked_of_the_frame_drawn_next_and_skipped_without_a_window()
    {
        var (world, probe) = Scene();
        var shots = new List<string>();
        Assert.Equal(ExitCodes.Ok, Play(world, "screenshot a.png\nscreenshot b.png", shots));
        Assert.Equal(["a.png", "b.png"], shots);
        // One first frame plus one for each screenshot: the two are not asked of the same frame.
        Assert.Equal(1 + 2, probe.Frames);

        // A fresh scene starts the frame count at zero. A skipped screenshot takes no frame, so
        // only the first one is counted.
        var (headless, headlessProbe) = Scene();
        using var log = new LogCapture();
        Assert.Equal(ExitCodes.Ok, Play(headless, "screenshot a.png"));
        Assert.Equal(1, headlessProbe.Frames);
        Assert.True(log.Contains("screenshot a.png skipped"));
    }

    /// <summary>
    /// Part frames round up: 2.51 s is 150.6 frames and gives 151, and 0.001 s still waits one. As
    /// a float, 1/60 is slightly more than a sixtieth, and that excess must not cost a second
    /// frame.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.001f, 1)]
    [InlineData(1f / 60f, 1)]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    [InlineData(2.51f, 151)]
    public void Waits_are_whole_fixed_frames(float seconds, int frames) => Assert.Equal(frames, ScriptRunner.FramesFor(seconds));
}
