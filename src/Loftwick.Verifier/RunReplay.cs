using System.Globalization;
using System.Runtime.Loader;
using Loftwick.Engine.Core;
using Loftwick.Engine.Input;
using Loftwick.Engine.Runtime;
using Loftwick.Game.Core;
using Loftwick.Game.Game;
using Loftwick.Game.Levels;
using Loftwick.Game.Levels.Daily;
using Loftwick.Game.Levels.Play;
using Loftwick.Game.Progress;
using Loftwick.Game.Scenes;
using Loftwick.Game.Scores;

namespace Loftwick.Verifier;

/// <summary>
/// Replays a proof on the game itself, headless at the fixed step: each visit's level is built with its seed
/// and stepped through its frames as the game consumed them, and the game's own components keep the run's
/// score (undo, restart and the home button included). The game's class-wide state is this load context's:
/// run it in a context of its own (<see cref="ReplayContext"/>), never beside a game being played.
/// </summary>
public static class RunReplay
{
    // Scenes a level may leave for: built empty here, as nothing in them changes the run's score.
    private static readonly string[] Elsewhere =
        [ShellScene.Name, HomeScene.Name, MainMenuScene.Name, RankingScene.Name, EditorScene.Name, MyLevelsScene.Name, DailyScene.Name];

    public static ReplayOutcome Replay(string text, string contentFolder)
    {
        if (RunProof.Decode(text, out var reason) is not { } proof) return ReplayOutcome.Refused(reason);
        return Replay(proof, contentFolder);
    }

    public static ReplayOutcome Replay(RunProof proof, string contentFolder) => Isolated(contentFolder, () => Play(proof, contentFolder));

    /// <summary>The daily level of <paramref name="day"/> (yyyy-MM-dd) replayed from its one visit: its taps and score when won.</summary>
    public static ReplayOutcome ReplayDaily(string text, string day, string contentFolder)
    {
        if (RunProof.Decode(text, out var reason) is not { } proof) return ReplayOutcome.Refused(reason);
        if (!DateOnly.TryParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
            return ReplayOutcome.Refused("no such day");
        return Isolated(contentFolder, () => PlayDaily(proof, date));
    }

    private static ReplayOutcome Isolated(string contentFolder, Func<ReplayOutcome> replay)
    {
        var own = AssemblyLoadContext.GetLoadContext(typeof(RunReplay).Assembly)?.Assemblies;
        ClassState.ResetAll(own);
        var culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            GameContent.Folder = contentFolder;
            ProofReplay.Active = true;
            return replay();
        }
        finally
        {
            ClassState.ResetAll(own);
            CultureInfo.CurrentCulture = culture;
        }
    }

    private static EngineWorld WorldFor(RunProof proof) => WorldFor(proof.Levels[0], null);

    /// <summary>A world for the visit, on the preferences given (a relaunch keeps them) or fresh ones.</summary>
    private static EngineWorld WorldFor(LevelPlay visit, Loftwick.Engine.Storage.PreferenceStore? prefs)
    {
        var first = visit.Runs.FirstOrDefault();
        var world = new EngineWorld(new WorldOptions
        {
            RandomSeed = 1,
            ScreenWidth = Math.Max(1, first.Width),
            ScreenHeight = Math.Max(1, first.Height),
            Prefs = prefs,
        });
        GameContext.World = world;
        GamePlayManager.Chain = LevelChainLink.Instance;
        LevelLibrary.Register(world.Scenes, LevelScene.Build);
        CustomPlay.Register(world.Scenes, LevelScene.Build);
        foreach (var name in Elsewhere) world.Scenes.Register(name, _ => { });
        return world;
    }

    private static ReplayOutcome PlayDaily(RunProof proof, DateOnly date)
    {
        if (proof.Levels is not [{ Scene: RunRecorder.DailyScene } play]) return ReplayOutcome.Refused("not a proof of one daily level");
        var layout = DailyLevel.For(date).Layout;
        if (!play.LayoutHash.AsSpan().SequenceEqual(RunRecorder.LayoutHashOf(layout)))
            return ReplayOutcome.Refused($"played on another layout than the daily level of {date:yyyy-MM-dd}");
        var world = WorldFor(proof);
        CustomPlay.Start(world, layout, CustomPlayKind.Daily, DailyScene.Name);
        ProofReplay.Seed = play.Seed;
        world.Scenes.LoadNow(CustomPlayScene.SceneName);
        if (Step(world, play, 0) is { } refusal) return ReplayOutcome.Refused(refusal);
        return CustomPlay.LastResult is { Won: true } won
            ? new ReplayOutcome(true, won.Score, 0, "", won.Taps)
            : ReplayOutcome.Refused("the daily level is not won in its replay");
    }

    /// <summary>Steps a visit's frames; null when it left its level on its last frame (or the game closed after it), else the refusal.</summary>
    private static string? Step(EngineWorld world, LevelPlay play, int index)
    {
        var refusal = StepFrames(world, play, index, out var left);
        return refusal ?? (left || play.Relaunched ? null : $"visit {index + 1}: {play.Scene} is still being played where its input ends");
    }

    private static string? StepFrames(EngineWorld world, LevelPlay play, int index, out bool left)
    {
        left = false;
        // an undo builds the level again between two frames: the visit goes on
        var loads = 0;
        void Loaded(string _) { if (!TapHistory.Replaying) loads++; }
        world.SceneLoaded += Loaded;
        try
        {
            return StepFrames(world, play, index, () => loads, out left);
        }
        finally
        {
            world.SceneLoaded -= Loaded;
        }
    }

    private static string? StepFrames(EngineWorld world, LevelPlay play, int index, Func<int> leaves, out bool left)
    {
        left = false;
        const int loads = 0;
        var frame = 0;
        var notes = play.NoteFrames.Count == 0 ? null : new HashSet<int>(play.NoteFrames);
        foreach (var run in play.Runs)
        {
            var input = new InputFrame
            {
                PointerPosition = run.Pointer,
                ButtonsHeld = run.Buttons,
                Scroll = run.Scroll,
                ActionsPressed = Actions(run.Actions),
            };
            for (var k = 0; k < run.Repeat; k++, frame++)
            {
                if (leaves() != loads)
                    return $"visit {index + 1}: {play.Scene} was left after {frame} of its {play.FrameCount} frames";
                if (world.Screen.Width != run.Width || world.Screen.Height != run.Height) world.Screen.Resize(run.Width, run.Height);
                world.Screen.Focused = run.Focused;
                ProofReplay.NoteNow = notes != null && notes.Contains(frame);
                world.Step(GameTime.FixedStep, input);
            }
        }
        left = leaves() != loads;
        return null;
    }

    /// <summary>
    /// The game closed after a visit and started again: only the preferences are left of it (the run score among
    /// them); every class-wide value starts afresh, as in a new process.
    /// </summary>
    private static EngineWorld Relaunch(EngineWorld world, LevelPlay next, string contentFolder)
    {
        var prefs = world.Prefs;
        ClassState.ResetAll(AssemblyLoadContext.GetLoadContext(typeof(RunReplay).Assembly)?.Assemblies);
        GameContent.Folder = contentFolder;
        ProofReplay.Active = true;
        return WorldFor(next, prefs);
    }

    private static ReplayOutcome Play(RunProof proof, string contentFolder)
    {
        var world = WorldFor(proof);

        var built = false;
        for (var i = 0; i < proof.Levels.Count; i++)
        {
            var play = proof.Levels[i];
            if (!LevelLibrary.IsRunScene(play.Scene)) return ReplayOutcome.Refused($"visit {i + 1}: '{Clip(play.Scene)}' is not a shipped level");
            if (!play.LayoutHash.AsSpan().SequenceEqual(RunRecorder.LayoutHashOf(Path.Combine(contentFolder, "levels", play.Scene + ".txt"))))
                return ReplayOutcome.Refused($"visit {i + 1}: {play.Scene} was played on another layout");
            if (!built)
            {
                ProofReplay.Seed = play.Seed;
                world.Scenes.LoadNow(play.Scene);
            }
            // a level the visit's last frame loads is the next visit's, built with its seed
            var next = i + 1 < proof.Levels.Count ? proof.Levels[i + 1] : null;
            ProofReplay.Seed = next?.Seed ?? 0;
            if (Step(world, play, i) is { } refusal) return ReplayOutcome.Refused(refusal);
            if (play.Relaunched && next is not null)
            {
                world = Relaunch(world, next, contentFolder);
                built = false;
                continue;
            }
            var now = world.Scenes.ActiveName;
            if (next is null) return now == HomeScene.Name
                ? Proved(GamePlayManager._currentscore)
                : ReplayOutcome.Refused("the run does not end at the home screen");
            built = LevelLibrary.IsRunScene(now);
            if (built && now != next.Scene) return ReplayOutcome.Refused($"visit {i + 2}: {now} comes next, not {Clip(next.Scene)}");
        }
        return ReplayOutcome.Refused("the run does not end at the home screen");
    }

    private static ReplayOutcome Proved(int score) =>
        new(true, score, int.Parse(StarBand.Of(score), CultureInfo.InvariantCulture), "");

    private static readonly InputAction[] AllActions = Enum.GetValues<InputAction>();

    private static IReadOnlyList<InputAction> Actions(int mask)
    {
        if ((mask & RunRecorder.GameActions) == 0) return Array.Empty<InputAction>();
        var list = new List<InputAction>();
        foreach (var a in AllActions)
            if ((mask & RunRecorder.GameActions & (1 << (int)a)) != 0) list.Add(a);
        return list;
    }

    private static string Clip(string text) => text.Length <= 24 ? text : text[..24] + "...";
}
