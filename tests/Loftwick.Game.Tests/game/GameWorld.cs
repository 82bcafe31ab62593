using System.Numerics;
using Loftwick.Engine;
using Loftwick.Game.Levels;
using Loftwick.Game.Levels.Solver;

namespace Loftwick.Game.Tests;

/// <summary>A headless game with the level scenes registered, and helpers to play a board as a player would.</summary>
public sealed class GameWorld
{
    public GameWorld()
    {
        ClassState.ResetAll();
        World.ThrowOnComponentError = true;
        World = new World(new WorldOptions { RandomSeed = 1 });
        Host = new HeadlessHost(World);
        GameContext.World = World;
        LevelLibrary.Register(World.Scenes);
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public LevelLayout Layout { get; private set; } = null!;

    public GamePlayManager Controller => World.FindFirst<GamePlayManager>() ?? throw new InvalidOperationException("no level controller");
    public EndLvlMsg? Message => World.FindFirst<EndLvlMsg>();
    public List<DestructibleBlock> Blocks => World.FindAll<DestructibleBlock>();
    public List<Dragon> Dragons => World.FindAll<Dragon>();
    public Rocket? Rocket => World.Objects.Select(o => o.GetComponent<Rocket>()).FirstOrDefault(r => r != null);

    public void LoadLevel(string sceneName)
    {
        Layout = LevelLibrary.Load(sceneName);
        World.Scenes.LoadNow(sceneName);
        Host.Step();
    }

    /// <summary>Loads a board written like a level file, under a scene name (the name matters to the status check).</summary>
    public void LoadBoard(string text, string sceneName = "Test")
    {
        var layout = LevelLayout.Parse(sceneName, text);
        Layout = layout;
        World.Scenes.Register(sceneName, w => LevelScene.Build(w, layout));
        World.Scenes.LoadNow(sceneName);
        Host.Step();
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.Main(World)!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public void TapCell(int col, int row) => Host.TapAt(ScreenOf(LevelScene.CellPosition(Layout, col, row)));

    /// <summary>Plays a move of the solver as a player would: a tap on the group, or arm, aim and fire the rocket.</summary>
    public void Play(SolverMove move)
    {
        if (!move.IsRocket)
        {
            TapCell(move.Col, move.Row);
            return;
        }
        Host.Tap("RocketBtn");
        var ground = ScreenOf(new Vector3(move.RocketColumn - (Layout.Width - 1) / 2f, -2.6f, 0));
        Host.MoveTo(ground);
        Host.DoubleTapAt(ground);
        // the rocket climbs for its whole life; the board is worth reading only once it is gone
        for (var i = 0; i < 300 && Rocket is { IsDestroyed: false }; i++) Host.Step();
    }

    /// <summary>Steps until every dynamic body sleeps (or the frame limit), returning the frames taken.</summary>
    public int Settle(int maxFrames = 900)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (!World.FindAll<RigidBody>().Any(b => b.Kind == BodyKind.Dynamic && b.IsAwake)) return i;
            Host.Step();
        }
        return maxFrames;
    }

    /// <summary>Waits until the board is still and no status check is pending, as a careful player would.</summary>
    public void SettleAndJudge(int maxFrames = 900)
    {
        Settle(maxFrames);
        for (var i = 0; i < maxFrames && World.FindFirst<GamePlayManager>() is { _updatingStatus: true }; i++) Host.Step();
    }

    /// <summary>The board as cells: tag by (column, row) of each active block, from where physics put it.</summary>
    public Dictionary<(int Col, int Row), string> Cells()
    {
        var cells = new Dictionary<(int, int), string>();
        foreach (var b in Blocks)
        {
            var p = b.Transform.Position;
            var col = (int)MathF.Round(p.X + (Layout.Width - 1) / 2f);
            var row = (int)MathF.Round(p.Y - 0.5f);
            cells[(col, row)] = b.Tag;
        }
        return cells;
    }

    public int Score => World.Prefs.GetInt(GamePlayManager.ScoreKey);

    /// <summary>A score as the board shows it to an English player.</summary>
    public static string Shown(int score) => score.ToString("N0", System.Globalization.CultureInfo.GetCultureInfo("en-US"));

    public string ScoreBoardText => World.FindFirst<ScoreBoard>()?.GetComponent<TextMesh>()?.Text ?? "";
}
