using Loftwick.Engine.Audio;
using Loftwick.Engine.Core;
using Loftwick.Engine.Input;
using Loftwick.Engine.Logging;
using Loftwick.Game.Core;

namespace Loftwick.Game.Game;

/// <summary>
/// Undo. The level is deterministic (fixed steps, a seeded random source), so the history is the pointer of
/// every frame since the level began and the frames where a tap popped or a rocket fired. Undoing reloads the
/// level and replays every frame before the last tap, all between two frames and without sound: the board,
/// and the score (put back to the level's start first), are then exactly what they were before that tap, so
/// undoing can never earn points.
/// </summary>
public sealed class TapHistory : Component
{
    private static string _scene = "";
    private static int _seed;
    // Plain values, one entry for a run of equal frames: a pointer at rest adds nothing, and the list is made
    // large enough for long play once, so recording a frame allocates nothing.
    // Back is kept only where an armed rocket took it (its disarming), so a replay puts the rocket away too.
    private readonly record struct Played(System.Numerics.Vector2 Pointer, int Buttons, float Scroll, bool Back = false, int Repeat = 1)
        : IFrameRun<Played>
    {
        public bool SameInput(in Played p) => !Back && !p.Back && Pointer == p.Pointer && Buttons == p.Buttons && Scroll == p.Scroll;
        public Played Repeated(int repeat) => this with { Repeat = repeat };
    }
    private static readonly InputAction[] BackOnly = [InputAction.Back];

    private static readonly List<Played> Runs = new(4096);
    private static int _frameCount;
    private static readonly List<int> Taps = new();
    private static bool _replaying;
    private static int _recordedAt = -1;

    /// <summary>Taps that can be undone.</summary>
    public static int TapCount => Taps.Count;

    /// <summary>The seed the level being played was built with.</summary>
    public static int Seed => _seed;

    /// <summary>Frames recorded since the level began.</summary>
    public static int FrameCount => _frameCount;

    /// <summary>True while a replay steps the world.</summary>
    public static bool Replaying => _replaying;

    [ClassStateReset]
    public static void ResetClassState()
    {
        _scene = "";
        _seed = 0;
        Runs.Clear();
        _frameCount = 0;
        Taps.Clear();
        _replaying = false;
        _recordedAt = -1;
        _backPending = false;
    }

    /// <summary>
    /// Called first thing when a level scene is built: a fresh level starts a new history and a new seed; a
    /// replay keeps both, so the random source runs as it did.
    /// </summary>
    public static void Begin(World world, string scene)
    {
        if (!_replaying)
        {
            _scene = scene;
            // a proof's replay builds each level with the seed it was played with
            _seed = ProofReplay.Active ? ProofReplay.Seed : world.Random.Range(1, int.MaxValue);
            Runs.Clear();
            _frameCount = 0;
            Taps.Clear();
        }
        world.Random.Seed(_seed);
        world.CreateObject("TapHistory").AddComponent<TapHistory>();
    }

    /// <summary>The frame being played holds a tap that changed the board.</summary>
    public static void MarkTap(World world)
    {
        if (_replaying) return;
        var playing = Playing(world);
        if (Taps.Count == 0 || Taps[^1] != playing) Taps.Add(playing);
    }

    /// <summary>The frame being played gave its back action to the armed rocket, which put itself away.</summary>
    public static void MarkBack(World world)
    {
        if (_replaying) return;
        var playing = Playing(world);
        if (playing < _frameCount) MarkBackAt(playing);
        else _backPending = true;
    }

    private static bool _backPending;

    // A tap is picked before the frame's calls and a double tap fired in the GUI pass after them: the frame
    // being played is the one recorded this frame if there is one, or the one about to be.
    private static int Playing(World world) => world.Time.FrameCount == _recordedAt ? _frameCount - 1 : _frameCount;

    private static void Record(Played p)
    {
        _frameCount++;
        InputRuns.Append(Runs, p);
    }

    /// <summary>The recorded frame at <paramref name="frame"/> gets the back action: its run is split round it.</summary>
    private static void MarkBackAt(int frame)
    {
        var start = 0;
        for (var i = 0; i < Runs.Count; i++)
        {
            var run = Runs[i];
            if (frame >= start + run.Repeat) { start += run.Repeat; continue; }
            if (run.Back) return;
            var before = frame - start;
            var after = run.Repeat - before - 1;
            Runs.RemoveAt(i);
            if (after > 0) Runs.Insert(i, run with { Repeat = after });
            Runs.Insert(i, run with { Back = true, Repeat = 1 });
            if (before > 0) Runs.Insert(i, run with { Repeat = before });
            return;
        }
    }

    /// <summary>Drops every recorded frame from <paramref name="frame"/> on.</summary>
    private static void TruncateAt(int frame)
    {
        while (_frameCount > frame && Runs.Count > 0)
        {
            var last = Runs[^1];
            var drop = Math.Min(last.Repeat, _frameCount - frame);
            if (drop == last.Repeat) Runs.RemoveAt(Runs.Count - 1);
            else Runs[^1] = last with { Repeat = last.Repeat - drop };
            _frameCount -= drop;
        }
    }

    protected override void OnFrame()
    {
        // a paused frame moves nothing, and its presses belong to the pause panel
        if (_replaying || PausePanel.IsPaused(World)) return;
        Record(new Played(Input.PointerPosition, Input.ButtonsHeldMask, Input.Scroll, _backPending));
        _backPending = false;
        _recordedAt = World.Time.FrameCount;
    }

    /// <summary>Asks for the last tap to be taken back once this frame is over; false when there is none.</summary>
    public bool Undo()
    {
        if (Taps.Count == 0 || _replaying || Scenes.ActiveName != _scene) return false;
        var world = World;
        world.AfterFrame(() => Replay(world));
        return true;
    }

    private static void Replay(World world)
    {
        if (Taps.Count == 0) return;
        var upTo = Taps[^1];
        Taps.RemoveAt(Taps.Count - 1);
        TruncateAt(upTo);
        world.FindFirst<GamePlayManager>()?.RewindRunScore(keepWin: false);

        var ring = world.Focus.Mark();
        // the recorded pointer is what the game saw, the ring's included: nothing may steer it again
        world.Focus.Clear();
        var output = world.Audio.Output;
        var scale = world.Time.TimeScale;
        _replaying = true;
        try
        {
            world.Audio.Output = new SilentAudioOutput();
            world.Time.TimeScale = 1f;
            var rest = new InputFrame { PointerPosition = world.Input.PointerPosition };
            world.Scenes.Load(_scene);
            world.Step(GameTime.FixedStep, rest);
            foreach (var f in Runs)
                for (var i = 0; i < f.Repeat; i++)
                    world.Step(GameTime.FixedStep, new InputFrame
                    {
                        PointerPosition = f.Pointer,
                        ButtonsHeld = f.Buttons,
                        Scroll = f.Scroll,
                        ActionsPressed = f.Back ? BackOnly : Array.Empty<InputAction>(),
                    });
        }
        finally
        {
            _replaying = false;
            world.Audio.Output = output;
            world.Time.TimeScale = scale;
            world.Focus.Restore(ring);
        }
        // the music started on the silent output: start it again where it can be heard
        if (world.FindFirst<GamePlayManager>()?.GetComponent<AudioSource>() is { } music && music.IsPlaying)
        {
            music.Stop();
            music.Play();
        }
        Log.Info($"Undo: replayed {_frameCount} frames of {_scene}; {Taps.Count} taps left to undo.");
    }
}
