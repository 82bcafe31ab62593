using System.Numerics;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Logging;
using Loftwick.Game.Core;
using Loftwick.Game.Game;
using Loftwick.Game.Game.Effects;
using Loftwick.Game.Lang;
using Loftwick.Game.Levels.Solver;

namespace Loftwick.Game.Levels.Play;

/// <summary>
/// Plays a level that is not one of the numbered ones (the editor's board, a saved level, the daily level) in
/// the real level scene. It never opens a level of the chain, and its points are its own: the run score is
/// put aside when it starts and given back when the player leaves, so such a level cannot pad a best score.
/// Its scene and way back are <see cref="CustomPlayScene"/>'s; <see cref="CustomPlayRun"/> runs it in that scene.
/// </summary>
public static class CustomPlay
{
    /// <summary>Seconds the success message shows before a won level goes back where it came from.</summary>
    public const float ReturnAfterWinSeconds = 2.5f;

    public static LevelLayout? Layout { get; private set; }
    public static CustomPlayKind Kind { get; private set; }
    /// <summary>The moves "Show me" plays for the player, or null when the player plays.</summary>
    public static IReadOnlyList<SolverMove>? ShowMoves { get; private set; }

    /// <summary>The taps of the last finished play and its points (the daily level's result).</summary>
    public static (bool Won, int Taps, int Score)? LastResult { get; internal set; }

    private static int? _runScoreAside;
    private static World? _world;

    [ClassStateReset]
    private static void ResetClassState()
    {
        Layout = null;
        Kind = CustomPlayKind.Editor;
        ShowMoves = null;
        LastResult = null;
        if (_world != null) _world.SceneLoaded -= OnSceneLoaded;
        _world = null;
        _runScoreAside = null;
    }

    /// <summary>Registers the custom level's scene; <paramref name="buildLevel"/> is the scenes' room's level builder.</summary>
    public static void Register(SceneManager scenes, Action<World, LevelLayout> buildLevel) =>
        scenes.Register(CustomPlayScene.SceneName, world => Build(world, buildLevel));

    /// <summary>Loads the level at the end of the frame; a win (or the home button) goes to <paramref name="returnScene"/>.</summary>
    public static void Start(World world, LevelLayout layout, CustomPlayKind kind, string returnScene, IReadOnlyList<SolverMove>? showMoves = null)
    {
        Layout = layout;
        Kind = kind;
        CustomPlayScene.ReturnScene = returnScene;
        ShowMoves = showMoves;
        LastResult = null;
        if (_runScoreAside == null)
        {
            _runScoreAside = world.Prefs.GetInt(PrefKeys.Score);
            _world = world;
            world.SceneLoaded += OnSceneLoaded;
        }
        world.Prefs.SetInt(PrefKeys.Score, 0);
        world.Scenes.Load(CustomPlayScene.SceneName);
    }

    /// <summary>Leaves for the scene the level came from.</summary>
    public static void Leave(World world) => world.Scenes.Load(CustomPlayScene.ReturnScene);

    private static void OnSceneLoaded(string name)
    {
        if (name == CustomPlayScene.SceneName || _world == null) return;
        _world.Prefs.SetInt(PrefKeys.Score, _runScoreAside ?? 0);
        GamePlayManager._currentscore = _runScoreAside ?? 0;
        _world.SceneLoaded -= OnSceneLoaded;
        _world = null;
        _runScoreAside = null;
        ShowMoves = null;
    }

    private static void Build(World world, Action<World, LevelLayout> buildLevel)
    {
        if (Layout == null)
        {
            Log.Error("A custom level was opened with no level to play; back to the select screen.");
            world.CreateObject("CustomPlayRun").AddComponent(new CustomPlayRun { LeaveAtOnce = true });
            return;
        }
        // first, so it counts from the level's first frame
        var run = world.CreateObject("CustomPlayRun").AddComponent(new CustomPlayRun());
        buildLevel(world, Layout);
        if (Kind == CustomPlayKind.Daily)
        {
            AddTapCounter(world, run);
            RunRecorder.BeginDaily(world, Layout);
        }
    }

    /// <summary>The daily level asks for as few taps as possible: they are counted where the player sees them, beside the score.</summary>
    private static void AddTapCounter(World world, CustomPlayRun run)
    {
        if (world.FindObjectIncludingInactive(MessageSpot.CeilingName) is not { } plate) return;
        var counter = world.CreateObject("TapCounter", plate.Parent);
        counter.Transform.Position = plate.Transform.Position + new Vector3(plate.Transform.LossyScale.X / 2 + 1.15f, 0, -0.2f);
        counter.AddComponent(new TextMesh { CharacterSize = 0.36f, Bold = true, Color = Color.White, Outline = new Color(0.1f, 0.2f, 0.4f, 0.9f), MaxWidth = 2.1f });
        var taps = -1;
        var text = "";
        counter.AddComponent(new LiveText
        {
            // made again only when the count changes: the counter runs every frame
            Source = () => run.Taps == taps ? text : text = Texts.Plural("daily.taps", taps = run.Taps),
        });
    }
}
