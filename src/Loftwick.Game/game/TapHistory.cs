using Loftwick.Engine;

namespace Loftwick.Game;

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
    // plain values, so a frame at rest makes nothing new for the collector
    private readonly record struct Played(System.Numerics.Vector2 Pointer, int Buttons, float Scroll);

    private static readonly List<Played> Frames = new();
    private static readonly List<int> Taps = new();
    private static bool _replaying;

    /// <summary>Taps that can be undone.</summary>
    public static int TapCount => Taps.Count;

    /// <summary>Frames recorded since the level began.</summary>
    public static int FrameCount => Frames.Count;

    /// <summary>True while a replay steps the world.</summary>
    public static bool Replaying => _replaying;

    [ClassStateReset]
    public static void ResetClassState()
    {
        _scene = "";
        _seed = 0;
        Frames.Clear();
        Taps.Clear();
        _replaying = false;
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
            _seed = world.Random.Range(1, int.MaxValue);
            Frames.Clear();
            Taps.Clear();
        }
        world.Random.Seed(_seed);
        world.CreateObject("TapHistory").AddComponent<TapHistory>();
    }

    /// <summary>The frame being played holds a tap that changed the board.</summary>
    public static void MarkTap()
    {
        if (_replaying) return;
        if (Taps.Count == 0 || Taps[^1] != Frames.Count) Taps.Add(Frames.Count);
    }

    protected override void OnFrame()
    {
        // a paused frame moves nothing, and its presses belong to the pause panel
        if (_replaying || PausePanel.IsPaused(World)) return;
        Frames.Add(new Played(Input.PointerPosition, Input.ButtonsHeldMask, Input.Scroll));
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
        Frames.RemoveRange(upTo, Frames.Count - upTo);
        world.FindFirst<GamePlayManager>()?.RewindRunScore();

        var ring = world.Focus.Mark();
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
            foreach (var f in Frames)
                world.Step(GameTime.FixedStep, new InputFrame { PointerPosition = f.Pointer, ButtonsHeld = f.Buttons, Scroll = f.Scroll });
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
        Log.Info($"Undo: replayed {Frames.Count} frames of {_scene}; {Taps.Count} taps left to undo.");
    }
}
