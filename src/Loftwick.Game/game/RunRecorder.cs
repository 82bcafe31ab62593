using System.Security.Cryptography;
using Loftwick.Engine.Core;
using Loftwick.Engine.Input;
using Loftwick.Engine.Logging;
using Loftwick.Game.Core;

namespace Loftwick.Game.Game;

/// <summary>
/// Records, for the run the player may submit, every visit of a chain level: which level, its seed, and each
/// frame's input as the game consumed it (paused frames too: the pause panel's buttons end visits). The run
/// begins at a level entered with no run score; the home button closes it. A run continued after a relaunch
/// began before this process did, so it has no proof.
/// </summary>
public sealed class RunRecorder : Component
{
    private static readonly List<LevelPlay> Plays = new();
    private static LevelPlay? _current;
    private static bool _complete;
    private static bool _closed;
    private static int? _closedScore;
    private static int _recordedAt = -1;
    private static bool _lookedForKept;
    private static int _keptScore = int.MinValue;

    // the game's own actions; the highlight's moves and presses are in the pointer and buttons already
    private const int NavigationActions = (1 << (int)InputAction.MoveUp) | (1 << (int)InputAction.MoveDown) |
                                          (1 << (int)InputAction.MoveLeft) | (1 << (int)InputAction.MoveRight) |
                                          (1 << (int)InputAction.Next) | (1 << (int)InputAction.Confirm);

    /// <summary>The actions a replay gives back to the game (the others were already applied by the highlight).</summary>
    public const int GameActions = ~NavigationActions;

    [ClassStateReset]
    public static void ResetClassState()
    {
        Plays.Clear();
        _current = null;
        _complete = false;
        _closed = false;
        _closedScore = null;
        _recordedAt = -1;
        _daily = null;
        _lookedForKept = false;
        _keptScore = int.MinValue;
    }

    /// <summary>The visits of the run so far (the one being played last).</summary>
    public static IReadOnlyList<LevelPlay> Levels => Plays;

    /// <summary>Called when a chain level scene is built (after the undo history has its seed).</summary>
    public static void Begin(World world, string scene, string layoutFile, int runScore, bool runEmpty)
    {
        if (ProofReplay.Active) return;
        if (TapHistory.Replaying)
        {
            // an undo builds the level again: the visit goes on, recorded by the new scene's recorder
            if (_current != null) world.CreateObject("RunRecorder").AddComponent<RunRecorder>();
            return;
        }
        if (_closed || (runScore == 0 && runEmpty))
        {
            // a new run: what came before was submitted or never counted
            Plays.Clear();
            _closed = false;
            _closedScore = null;
            _complete = runScore == 0;
            world.Prefs.SetString(PrefKeys.RunProof, "");
        }
        else if (Plays.Count == 0 && !_lookedForKept)
        {
            // the first level since the game started, in a run begun before: its visits were kept
            _complete = LoadKept(world.Prefs, runScore);
        }
        _lookedForKept = true;
        _current = new LevelPlay { Scene = scene, LayoutHash = LayoutHashOf(layoutFile), Seed = TapHistory.Seed };
        Plays.Add(_current);
        world.CreateObject("RunRecorder").AddComponent<RunRecorder>();
    }

    /// <summary>The scene name a daily level's visit is recorded under.</summary>
    public const string DailyScene = "Daily";

    private static LevelPlay? _daily;

    /// <summary>The last visit of the daily level, from its first frame to the one that left it.</summary>
    public static LevelPlay? DailyPlay => _daily;

    /// <summary>Called when the daily level's scene is built: its visit is a proof of its own, beside the run's.</summary>
    public static void BeginDaily(World world, Levels.LevelLayout layout)
    {
        if (ProofReplay.Active) return;
        if (TapHistory.Replaying)
        {
            if (_current != null) world.CreateObject("RunRecorder").AddComponent<RunRecorder>();
            return;
        }
        _daily = _current = new LevelPlay { Scene = DailyScene, LayoutHash = LayoutHashOf(layout), Seed = TapHistory.Seed };
        world.CreateObject("RunRecorder").AddComponent<RunRecorder>();
    }

    /// <summary>The first 8 bytes of a SHA-256 of the layout's cells and rocket (a level made in code has no file).</summary>
    public static byte[] LayoutHashOf(Levels.LevelLayout layout)
    {
        var text = new System.Text.StringBuilder().Append(layout.Width).Append('x').Append(layout.Height).Append('|');
        for (var y = layout.Height - 1; y >= 0; y--)
            for (var x = 0; x < layout.Width; x++) text.Append(layout[x, y]);
        if (layout.Rocket is var (from, to)) text.Append("|rocket ").Append(from).Append(' ').Append(to);
        return SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text.ToString()))[..8];
    }

    /// <summary>The first 8 bytes of the layout file's SHA-256 (an unreadable file hashes as empty).</summary>
    public static byte[] LayoutHashOf(string file)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { bytes = []; }
        return SHA256.HashData(bytes)[..8];
    }

    /// <summary>The dead-end note came up in the frame being played.</summary>
    public static void NoteShown(World world)
    {
        if (_current is not { } play || ProofReplay.Active) return;
        var frame = world.Time.FrameCount == _recordedAt ? play.FrameCount - 1 : play.FrameCount;
        play.NoteFrames.Add(frame);
    }

    /// <summary>The home button ended the run with this score.</summary>
    public static void EndRun(PreferenceStore prefs, int score)
    {
        if (ProofReplay.Active) return;
        _closed = true;
        _closedScore = score;
        prefs.SetString(PrefKeys.RunProof, "");
    }

    /// <summary>The run's visits so far, with the run score they reached, where a relaunch finds them.</summary>
    private static void Keep(PreferenceStore prefs)
    {
        _keptScore = prefs.GetInt(PrefKeys.Score);
        if (_closed || !_complete || Plays.Count == 0) return;
        var bytes = new MemoryStream();
        using (var deflate = new System.IO.Compression.DeflateStream(bytes, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
        using (var w = new BinaryWriter(deflate))
        {
            w.Write(prefs.GetInt(PrefKeys.Score));
            LevelPlayCodec.Write(w, Plays);
        }
        prefs.SetString(PrefKeys.RunProof, System.Buffers.Text.Base64Url.EncodeToString(bytes.ToArray()));
    }

    /// <summary>The kept visits of the run the stored score belongs to; false (and nothing kept) for any other.</summary>
    private static bool LoadKept(PreferenceStore prefs, int runScore)
    {
        var text = prefs.GetString(PrefKeys.RunProof);
        if (text.Length == 0) return false;
        try
        {
            using var r = new BinaryReader(new System.IO.Compression.DeflateStream(
                new MemoryStream(System.Buffers.Text.Base64Url.DecodeFromChars(text)), System.IO.Compression.CompressionMode.Decompress));
            var score = r.ReadInt32();
            var rest = new MemoryStream();
            r.BaseStream.CopyTo(rest);
            var kept = LevelPlayCodec.Read(rest.ToArray(), 256, int.MaxValue, out _);
            // a score stored after the last keeping (a window closed between two) is not what the visits reach
            if (kept is null || score != runScore) return false;
            kept[^1].Relaunched = true;
            Plays.AddRange(kept);
            return true;
        }
        catch (Exception e) when (e is FormatException or IOException or InvalidDataException)
        {
            Log.Warn($"The kept run ({PrefKeys.RunProof}) does not read; the run goes on without its proof.");
            return false;
        }
    }

    /// <summary>The run's visits when the run closed with <paramref name="score"/> and was recorded whole; else null.</summary>
    public static IReadOnlyList<LevelPlay>? ClosedRun(int score) =>
        _closed && _complete && _closedScore == score && Plays.Count > 0 ? Plays : null;

    protected override void OnFrame()
    {
        // an undo's replay steps frames nobody played
        if (TapHistory.Replaying || _current is not { } play) return;
        var input = Input;
        var actions = 0;
        foreach (var a in input.ActionsPressed) actions |= 1 << (int)a;
        // a full-screen ad over the level takes the presses and the back key: the level never had them (also the
        // Escape that closed the ad before this component ran)
        var buttons = input.ButtonsHeldMask;
        if (Ads.AdLayer.FullScreenAdTookFrame(World)) (buttons, actions) = (0, 0);
        InputRuns.Append(play.Runs, new ProofFrame(input.PointerPosition, buttons, input.Scroll, actions & GameActions,
            Screen.Focused, Screen.Width, Screen.Height));
        play.FrameCount++;
        _recordedAt = World.Time.FrameCount;
        // kept when the run score moves (what a replay after a relaunch must reach) and at quit: idle frames cost nothing
        if (play.Scene != DailyScene && (Screen.QuitRequested || World.Prefs.GetInt(PrefKeys.Score) != _keptScore)) Keep(World.Prefs);
    }

    protected override void OnDestroyed()
    {
        // the visit is over: a later frame of another scene is not part of it
        if (TapHistory.Replaying) return;
        if (_current is { Scene: not DailyScene }) Keep(World.Prefs);
        _current = null;
    }
}
