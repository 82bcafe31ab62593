using System.Numerics;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Input;
using Loftwick.Engine.Logging;
using Loftwick.Game.Core;
using Loftwick.Game.Game.Board;
using Loftwick.Game.Game.Effects;
using Loftwick.Game.Lang;
using Loftwick.Game.Levels.Solver;

namespace Loftwick.Game.Game.Advice;

/// <summary>
/// The solver as the player's friend. Each time the board comes to rest after a move, it reads the board from
/// the physics and asks, off the main thread, whether every remaining dragon can still be saved. When no
/// reachable board wins, it offers a retry with a gentle note; asked for a hint, it outlines the group of the
/// next winning move. A search that reaches the hint node limit gave up: it shows nothing.
/// </summary>
public sealed class LevelAdvisor : Component, IDeadEndNote
{
    /// <summary>Coins a hint costs; asking again about the same board shows the same group for nothing.</summary>
    public const int HintCost = 10;

    // The English texts; the player reads them in the chosen language from the text table ("hint.*").

    public const float SaySeconds = 3f;

    public static string NoCoinsText => $"A hint costs {HintCost} coins: watch a video on the home screen";

    /// <summary>Columns of the board.</summary>
    public int Width;

    /// <summary>The dead-end note, hidden until offered.</summary>
    public SceneObject? Note;

    /// <summary>Where the hint's answer is written.</summary>
    public TextMesh? HintText;

    /// <summary>The dark band the answer stands on, shown while it says something.</summary>
    public SceneObject? HintBand;

    /// <summary>The hint button's face: greyed while the board moves or the answer is not in yet.</summary>
    public Material? ButtonFace;

    public Color ButtonColor = Color.White;

    private readonly BoardCheck _check = new();
    private LiveBoard? _board;
    private int _quiet;
    private int _pieces = -1;
    private bool _wantHint;
    private bool _noteOffered;
    private string? _paidKey;
    private double _sayUntil;

    /// <summary>The question about the board at rest (tests wait on its search).</summary>
    public BoardCheck Check => _check;

    /// <summary>The last hint's move, on the board it was given for.</summary>
    public SolverMove? HintedMove { get; private set; }

    /// <summary>A hint can be given now: the board is at rest and the solver has answered about it.</summary>
    public bool IsReady => _board is { Model.IsWon: false } b && _check.Answer != null && _check.Key == b.Model.Key && !Finished;

    /// <summary>Wanted a hint; given as soon as the board is at rest and the answer is in.</summary>
    public bool HintWaiting => _wantHint;

    /// <summary>The dead-end note is up, asking whether to retry or play on.</summary>
    public bool NoteShowing => Note is { ActiveInHierarchy: true };

    private bool Finished => Manager is not { _finishedLevel: false };

    // kept between frames; looked up again only when it is gone or set aside
    private GamePlayManager? _manager;

    private GamePlayManager? Manager =>
        _manager is { IsDestroyed: false, Object.ActiveInHierarchy: true } m ? m : _manager = FindFirst<GamePlayManager>();

    public void RequestHint()
    {
        if (!Finished) _wantHint = true;
    }

    protected override void OnFrame()
    {
        // an undo's replay passes through boards nobody will see: asking about each would only slow it down
        if (TapHistory.Replaying) return;
        if (ProofReplay.Active)
        {
            // the note comes up where the played run's did; hints change nothing on the board
            if (Finished) Note?.SetActive(false);
            else if (ProofReplay.NoteNow && !_noteOffered)
            {
                _noteOffered = true;
                ShowNote();
            }
            return;
        }
        if (Finished)
        {
            _check.Cancel();
            _board = null;
            _wantHint = false;
            Note?.SetActive(false);
        }
        else
        {
            if (Input.ActionWentDown(InputAction.Hint)) RequestHint();
            Watch();
            if (_check.Poll()) Answered();
            if (_wantHint && IsReady) GiveHint();
        }
        if (ButtonFace != null) ButtonFace.Color = IsReady ? ButtonColor : new Color(0.55f, 0.55f, 0.6f);
        if (HintText != null && Time.Time > _sayUntil) HintText.Text = "";
        var saying = HintText is { Text.Length: > 0 } && HintText.Color.A > 0;
        if (HintBand != null && HintBand.ActiveSelf != saying) HintBand.SetActive(saying);
    }

    private void Watch()
    {
        // a pop with nothing resting on it moves nothing, yet changes the board
        var pieces = PieceCount();
        var changed = pieces != _pieces;
        _pieces = pieces;
        if (changed || !BoardStillness.IsStill(World))
        {
            if (_quiet >= BoardStillness.QuietFrames)
            {
                // the board moves on: the question about it is no longer worth an answer
                _check.Cancel();
                _board = null;
                HintedMove = null;
            }
            _quiet = 0;
            return;
        }
        if (_quiet >= BoardStillness.QuietFrames || ++_quiet < BoardStillness.QuietFrames) return;
        _board = LiveBoardReader.ReadLive(World, Width);
        if (!_board.Model.IsWon && _board.Model.Key != _check.Key)
            _check.Ask(_board.Model, LevelSolver.HintNodeLimitOf(World));
    }

    // Asked every frame: the searches fill lists kept here, so a level at rest allocates nothing.
    private readonly List<DestructibleBlock> _blocks = new();
    private readonly List<Dragon> _dragons = new();

    private int PieceCount()
    {
        World.FindAll(_blocks);
        World.FindAll(_dragons);
        var pieces = _blocks.Count;
        foreach (var d in _dragons) if (!d.IsSaved) pieces++;
        _blocks.Clear();
        _dragons.Clear();
        return pieces;
    }

    private void Answered()
    {
        var answer = _check.Answer!;
        if (Log.Listening) Log.Debug($"Board check: {answer.Outcome} after {answer.Nodes} boards in {answer.Elapsed.TotalMilliseconds:0.0} ms");
        if (answer.Outcome == SolveOutcome.NoWin && !_noteOffered)
        {
            // once, gently: the level goes on, and the status check still judges it as before
            _noteOffered = true;
            ShowNote();
            RunRecorder.NoteShown(World);
        }
    }

    /// <summary>The note's panel round its position: 6.5 wide, 2.3 high.</summary>
    public const float NoteHalfHeight = 1.15f, NoteHalfWidth = 3.25f;

    private float? _noteWanted;

    /// <summary>Shows the dead-end note where it covers no dragon left.</summary>
    public void ShowNote()
    {
        if (Note == null) return;
        var p = Note.Transform.Position;
        _noteWanted ??= p.Y;
        var k = MessageSpot.ScreenScale(World, GamePlayManager.MessageHalfWidth * 2);
        Note.Transform.LocalScale = new Vector3(k, k, k);
        Note.Transform.Position = p with { Y = MessageSpot.ClearOfDragons(World, _noteWanted.Value, NoteHalfHeight * k, NoteHalfHeight * k, NoteHalfWidth * k) };
        Note.SetActive(true);
    }

    private void GiveHint()
    {
        _wantHint = false;
        var answer = _check.Answer!;
        var board = _board!;
        switch (answer.Outcome)
        {
            case SolveOutcome.NoWin:
                Say(Texts.Get("hint.no_win"));
                return;
            case SolveOutcome.GaveUp:
                Say(Texts.Get("hint.gave_up"));
                return;
        }
        if (answer.Moves.Count == 0) return;
        var prefs = World.Prefs;
        if (_paidKey != board.Model.Key)
        {
            var coins = prefs.GetInt(PrefKeys.TotalMoney);
            if (coins < HintCost)
            {
                Say(Texts.Format("hint.no_coins", HintCost));
                return;
            }
            prefs.SetInt(PrefKeys.TotalMoney, coins - HintCost);
            // on disk when paid, as every change of progress is: a kill now keeps the coins spent
            prefs.SaveIfChanged();
            _paidKey = board.Model.Key;
        }
        HintedMove = answer.Moves[0];
        HintPulse.Outline(World, board.PiecesOf(HintedMove));
        var left = prefs.GetInt(PrefKeys.TotalMoney);
        Say(Texts.Get(HintedMove.IsRocket ? "hint.rocket" : "hint.tap") + " " + Texts.Plural("hint.coins_left", left));
    }

    private void Say(string text)
    {
        if (HintText == null) return;
        HintText.Text = text;
        _sayUntil = Time.Time + SaySeconds;
    }

    protected override void OnDestroyed() => _check.Cancel();
}
