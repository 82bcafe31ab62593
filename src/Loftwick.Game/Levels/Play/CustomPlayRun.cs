using System.Collections;
using Loftwick.Engine.Core;
using Loftwick.Engine.Logging;
using Loftwick.Engine.Routines;
using Loftwick.Game.Core;
using Loftwick.Game.Game;
using Loftwick.Game.Game.Effects;
using Loftwick.Game.Game.Rocket;
using Loftwick.Game.Lang;
using Loftwick.Game.Levels.Solver;
using Loftwick.Game.Progress;

namespace Loftwick.Game.Levels.Play;

/// <summary>
/// Runs a custom level inside the real level scene: counts the player's taps, sends the home and back
/// buttons to where the level came from (without closing the run), returns there after a win, and plays
/// the solver's moves when the player asked "Show me".
/// </summary>
public sealed class CustomPlayRun : Component
{
    public bool LeaveAtOnce;

    private readonly HashSet<long> _popups = new();
    private readonly List<ScoreAdditionTxt> _seen = new();
    private readonly HashSet<long> _saves = new();
    private readonly List<DragonSavedEffect> _savesSeen = new();
    private readonly List<HomeBtn> _homes = new();
    private bool _rocketFired;
    private bool _ended;

    /// <summary>Taps that popped a group, and the rocket's shot.</summary>
    public int Taps => _popups.Count - _saves.Count + (_rocketFired ? 1 : 0);

    protected override void OnStarted()
    {
        if (LeaveAtOnce)
        {
            CustomPlay.Leave(World);
            return;
        }
        if (CustomPlay.ShowMoves is { Count: > 0 } moves) StartRoutine(ShowMe(moves), nameof(ShowMe));
    }

    protected override void OnFrame()
    {
        if (LeaveAtOnce) return;
        // the level's own home buttons close the run and keep a best; here they only go back
        World.FindAll(_homes);
        foreach (var home in _homes)
        {
            if (!home.Enabled) continue;
            home.Enabled = false;
            home.Object.AddComponent(new LeaveCustomLevelBtn());
        }
        World.FindAll(_seen);
        foreach (var p in _seen) _popups.Add(p.Life);
        _seen.Clear();
        World.FindAll(_savesSeen);
        foreach (var s in _savesSeen) _saves.Add(s.Life);
        _savesSeen.Clear();
        _homes.Clear();
        if (FindFirst<Rocket>() is { HasFired: true }) _rocketFired = true;

        if (!_ended && FindFirst<EndLvlMsg>() is { } msg && msg.Text.Length > 0)
        {
            _ended = true;
            var won = msg.Text == Texts.Get("level.completed");
            CustomPlay.LastResult = (won, Taps, World.Prefs.GetInt(PrefKeys.Score));
            if (won) StartRoutine(ReturnAfterWin(), nameof(ReturnAfterWin));
        }
        // an ad on screen takes the back key first
        if (Input.TryConsumeBack(this)) CustomPlay.Leave(World);
    }

    private IEnumerator ReturnAfterWin()
    {
        yield return new WaitSeconds(CustomPlay.ReturnAfterWinSeconds);
        CustomPlay.Leave(World);
    }

    /// <summary>Plays the winning moves one by one, each once the board has settled, as a player would.</summary>
    private IEnumerator ShowMe(IReadOnlyList<SolverMove> moves)
    {
        var layout = CustomPlay.Layout!;
        foreach (var move in moves)
        {
            yield return new WaitSeconds(0.6f);
            for (var f = 0; f < 600 && !(LiveBoardReader.IsSettled(World) && FindFirst<GamePlayManager>() is not { _updatingStatus: true }); f++)
                yield return null;
            if (move.IsRocket) FireRocket(layout, move);
            else if (BlockAt(layout, move.Col, move.Row) is { } block) block.TapPop();
            else
            {
                Log.Warn($"Show me: no block at column {move.Col + 1}, row {move.Row + 1}; the replay stops.");
                yield break;
            }
        }
    }

    private DestructibleBlock? BlockAt(LevelLayout layout, int col, int row)
    {
        // the solver counts cells from the bottom of each column as they lie now
        var inColumn = FindAll<DestructibleBlock>().Cast<Component>().Concat(FindAll<Dragon>())
            .Where(c => (int)MathF.Round(c.Transform.Position.X + (layout.Width - 1) / 2f) == col)
            .OrderBy(c => c.Transform.Position.Y).ToList();
        return row < inColumn.Count ? inColumn[row] as DestructibleBlock : null;
    }

    private void FireRocket(LevelLayout layout, SolverMove move)
    {
        // the waiting rocket is inactive, so no search finds it: the level controller holds it
        if (FindFirst<GamePlayManager>()?.Rocket is not { IsDestroyed: false } obj || obj.GetComponent<Rocket>() is not { } rocket) return;
        rocket.Activate();
        var p = rocket.Transform.Position;
        rocket.Transform.Position = p with { X = move.RocketColumn - (layout.Width - 1) / 2f };
        rocket.Fire();
    }
}
