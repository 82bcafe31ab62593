using System.Collections;
using System.Numerics;
using Loftwick.Engine.Audio;
using Loftwick.Engine.Core;
using Loftwick.Engine.Logging;
using Loftwick.Engine.Physics;
using Loftwick.Engine.Routines;
using Loftwick.Game.Core;
using Loftwick.Game.Game.Board;
using Loftwick.Game.Levels;

namespace Loftwick.Game.Game;

/// <summary>
/// The level controller: plays the music, keeps the running score and judges the level four seconds after a
/// pop or a save (won, lost or still open), once the board is still (<see cref="BoardStillness"/>). The last dragon's save is
/// a certain win: it is shown within <see cref="WinDelaySeconds"/>.
/// </summary>
public sealed class GamePlayManager : Component
{
    /// <summary>The name of the level's object that holds this; the advice scene finds the board's height by it.</summary>
    public const string ObjectName = "GamePlayManager";

    public const string ScoreKey = PrefKeys.Score;
    public const float StatusDelaySeconds = 4f;

    /// <summary>Longest extra wait for the board to come to rest before the level is judged anyway.</summary>
    public const float MaxSettleSeconds = 5f;

    public const float MessageDepth = -6.5f;

    /// <summary>The end message's panel round the message's position: 6.6 wide, from 2.7 under it to 1.7 over it.</summary>
    public const float MessageBelow = 2.7f, MessageAbove = 1.7f, MessageHalfWidth = 3.3f;

    public ScoreBoard? _scoreBoard;
    public bool _finishedLevel;
    public bool _updatingStatus;
    public Template? _msgTemplate;
    public AudioClip? _backgroundMusic;
    public SceneObject? Rocket;

    /// <summary>The level's layout and the search for its fewest winning taps, set by the scene that built it; stars are rated from them.</summary>
    public LevelLayout? Layout;
    public Task<int?>? FewestSearch;

    /// <summary>The points this attempt at the level has brought.</summary>
    public int LevelPoints => _levelPoints;

    public const int BonusCount = 2;

    /// <summary>The run score after the last score addition, kept for the whole run of the app.</summary>
    public static int _currentscore;

    /// <summary>Open levels (element i = 1: level i + 1 is open), loaded by every level controller.</summary>
    public static int[] LevelArray1 = DefaultLevels();

    /// <summary>Open bonus levels.</summary>
    public static int[] UnlockArray1 = DefaultUnlocks();

    /// <summary>A new player's levels: the first one open.</summary>
    public static int[] DefaultLevels()
    {
        var a = new int[LevelLibrary.LevelCount];
        a[0] = 1;
        return a;
    }

    public static int[] DefaultUnlocks() => new int[BonusCount];

    /// <summary>The level chain above the level, set by whoever builds levels; none (a bare controller) records nothing.</summary>
    public static ILevelChain? Chain { get; set; }

    protected override void OnCreated() => LoadLevelArrays();

    /// <summary>The stored run score when this level started: a restart or replay goes back to it.</summary>
    public int RunScoreAtStart { get; private set; }

    // the level's own points this attempt, and what the level had already brought the run when it began
    private int _levelPoints;
    private int _earnedBefore;
    private string _scene = "";
    private bool _countsOnce;
    private bool _wonThisAttempt;

    protected override void OnStarted()
    {
        RunScoreAtStart = World.Prefs.GetInt(ScoreKey);
        _scene = Scenes.ActiveName;
        // the shipped levels (the chain's and the packs') count once per run; a player's own level and the daily
        // level keep their own score
        _countsOnce = LevelLibrary.IsRunScene(_scene);
        _earnedBefore = _countsOnce ? RunResults.Of(_scene) : 0;
        _scoreBoard = FindFirst<ScoreBoard>();
        if (_scoreBoard != null)
        {
            var prefs = World.Prefs;
            if (prefs.HasKey(ScoreKey)) _scoreBoard.SetScore(prefs.GetInt(ScoreKey));
            else
            {
                _scoreBoard.SetScore(0);
                prefs.SetInt(ScoreKey, 0);
            }
        }
        if (GetComponent<AudioSource>() is { } audio)
        {
            audio.Clip = _backgroundMusic;
            audio.Play();
        }
    }

    protected override void OnFrame() => SoundStep();

    /// <summary>Asks for a status check; dropped while one is waiting or once the level has ended.</summary>
    public void UpdateStatus()
    {
        if (!Object.ActiveInHierarchy || _finishedLevel || _updatingStatus || _winPending) return;
        World.Routines.Run(this, (_statusCheck ??= new StatusCheck(this)).Again(), StatusRoutine);
    }

    public const string StatusRoutine = "UpdateStatusCR";

    /// <summary>From the last dragon's save to the win message: long enough to see the save, short enough to feel at once.</summary>
    public const float WinDelaySeconds = 0.3f;

    public const string WinRoutine = "WinSoonCR";

    private bool _winPending;

    /// <summary>
    /// A dragon was saved. With none left the level is won whatever else moves, so the win is shown after a
    /// short beat instead of the status check's wait; otherwise it asks for a status check as a pop does.
    /// </summary>
    public void DragonSaved()
    {
        if (!Object.ActiveInHierarchy || _finishedLevel || _winPending) return;
        if (RemainingDragons().Count > 0)
        {
            _dragonsLeft.Clear();
            UpdateStatus();
            return;
        }
        _winPending = true;
        World.Routines.Stop(this, StatusRoutine);
        World.Routines.Run(this, WinSoon(), WinRoutine);
    }

    private IEnumerator WinSoon()
    {
        yield return new WaitSeconds(WinDelaySeconds);
        Judge();
    }

    /// <summary>
    /// Whether a tap on the board is a move now: never once the level has ended, nor while the rocket is aimed
    /// (taps then only aim and fire it), nor while the dead-end note waits for its answer.
    /// </summary>
    public bool TakesBoardTaps => !_finishedLevel && !_winPending && !RocketAiming && FindFirst<IDeadEndNote>() is not { NoteShowing: true };

    /// <summary>The level's rocket is armed and follows the pointer.</summary>
    public bool RocketAiming => Rocket is { IsDestroyed: false } r && r.GetComponent<ILevelRocket>() is { IsActive: true };

    // One check object for the level's life: a pop asks for a check, and asking allocates nothing.
    private StatusCheck? _statusCheck;
    private static readonly WaitSeconds StatusWait = new(StatusDelaySeconds);

    /// <summary>
    /// The status check as a routine: wait <see cref="StatusDelaySeconds"/>, then a frame at a time while a
    /// the board still moves (at most <see cref="MaxSettleSeconds"/>), then judge.
    /// </summary>
    private sealed class StatusCheck(GamePlayManager manager) : IEnumerator
    {
        private int _step;
        private float _waited;

        public object? Current { get; private set; }

        public StatusCheck Again()
        {
            Reset();
            return this;
        }

        public void Reset()
        {
            _step = 0;
            _waited = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    manager._updatingStatus = true;
                    Current = StatusWait;
                    _step = 1;
                    return true;
                case 1:
                    _waited = 0;
                    break;
                case 2:
                    _waited += manager.Time.DeltaTime;
                    break;
                default:
                    return false;
            }
            // A dragon still falling may yet be saved: judging now could call a won level lost. The wait is
            // bounded, so a dragon that never settles cannot hold the level open.
            if (_waited < MaxSettleSeconds && !BoardStillness.IsStill(manager.World))
            {
                Current = null;
                _step = 2;
                return true;
            }
            _step = 3;
            Current = null;
            manager.Judge();
            return false;
        }
    }

    private readonly List<DestructibleBlock> _blocksLeft = new();
    private readonly List<Dragon> _dragonsLeft = new();

    /// <summary>The judgement once the board has settled: won, lost, or play goes on.</summary>
    internal void Judge()
    {
        World.FindAll(_blocksLeft);
        var blocks = _blocksLeft;
        var dragons = RemainingDragons();
        var groupLeft = false;
        // Two short casts per block over a board that holds still meanwhile: every pair is seen from one side.
        World.Physics.PrepareShortCasts();
        foreach (var b in blocks)
            if (b.HasPairUpOrRight(_neighbourScratch)) { groupLeft = true; break; }

        if (dragons.Count == 0)
        {
            if (_countsOnce) RunResults.Won(_scene, _levelPoints);
            _wonThisAttempt = true;
            RecordBonusWin();
            ShowMessage()?.ShowLevelSucceeded();
        }
        else if (groupLeft || blocks.Count == 0)
        {
            // play goes on
        }
        else if (Rocket == null || Rocket.IsDestroyed || IsBonusScene(Scenes.ActiveName))
        {
            ShowMessage()?.ShowLevelFailed(dragons.Count);
        }
        // one line a pop: what an operator (or a driven test) needs to follow a level from the log
        if (!TapHistory.Replaying && Log.Listening)
            Log.Info($"{Scenes.ActiveName} judged: {(dragons.Count == 0 ? "won" : _finishedLevel ? "lost" : "play goes on")}, {blocks.Count} blocks and {dragons.Count} dragons left.");
        _updatingStatus = false;
        blocks.Clear();
        dragons.Clear();
    }

    // a dragon saved this frame is still in the scene until the frame ends, but is no longer left
    private List<Dragon> RemainingDragons()
    {
        World.FindAll(_dragonsLeft);
        _dragonsLeft.RemoveAll(static d => d.IsSaved);
        return _dragonsLeft;
    }

    private readonly List<DestructibleBlock> _neighbourScratch = new();

    public static bool IsBonusScene(string sceneName) => LevelLibrary.IsBonusScene(sceneName);

    private EndLvlMsg? ShowMessage()
    {
        _finishedLevel = true;
        EndLvlMsg? msg = null;
        if (_msgTemplate == null) Log.Warn("Level controller has no end-of-level message template.");
        else
        {
            var p = Transform.Position;
            // the same size on screen for every board, and where no dragon left hides under it
            var k = MessageSpot.ScreenScale(World, 2 * MessageHalfWidth);
            var y = MessageSpot.ClearOfDragons(World, p.Y, MessageBelow * k, MessageAbove * k, MessageHalfWidth * k);
            var shown = Instantiate(_msgTemplate, new Vector3(p.X, y, MessageDepth), Transform.Rotation);
            shown.Transform.LocalScale = new Vector3(k, k, k);
            msg = shown.GetComponent<EndLvlMsg>();
        }
        GetComponent<AudioSource>()?.Stop();
        return msg;
    }

    /// <summary>
    /// Takes the run score back to where this level began, before the level is played again: points of an
    /// abandoned attempt would otherwise let the same group be popped for points again and again. A won attempt
    /// of a level that counts once stays in the run (playing it again can only add what beats it), unless
    /// <paramref name="keepWin"/> is false: an undo takes the winning tap itself back.
    /// </summary>
    public void RewindRunScore(bool keepWin = true)
    {
        if (keepWin && _countsOnce && _wonThisAttempt) return;
        World.Prefs.SetInt(ScoreKey, RunScoreAtStart);
        _currentscore = RunScoreAtStart;
        if (_countsOnce) RunResults.Restore(_scene, _earnedBefore);
        _levelPoints = 0;
    }

    public void AddScore(int score)
    {
        // stops at the largest value instead of wrapping to a negative score
        _levelPoints = Counters.Add(_levelPoints, score);
        // a level won before in this run adds only what goes beyond its earlier result
        _currentscore = _countsOnce
            ? Counters.Add(RunScoreAtStart, Math.Max(0, _levelPoints - _earnedBefore))
            : Counters.Add(World.Prefs.GetInt(ScoreKey), score);
        World.Prefs.SetInt(ScoreKey, _currentscore);
        _scoreBoard?.SetScore(_currentscore);
    }

    private void LoadLevelArrays() => Chain?.LoadArrays(World.Prefs);

    private void RecordBonusWin() => Chain?.RecordBonusWin(Scenes.ActiveName);

    /// <summary>The music follows the stored sound flag (read before the game-wide flag is written back).</summary>
    private void SoundStep()
    {
        if (GetComponent<AudioSource>() is { } audio)
            audio.Volume = World.Prefs.GetInt(PrefKeys.Sound) == 1 && !PausePanel.IsPaused(World) ? 1f : 0f;
        Chain?.ApplySound();
    }
}
