using Loftwick.Game.Core;
using Loftwick.Game.Game;
using Loftwick.Game.Levels;
using Loftwick.Game.Scenes;
using Loftwick.Game.Scores;

namespace Loftwick.Game.Tests.Verifier;

/// <summary>
/// A whole run of the real game, headless, as a player would play it: every level of the chain won with the
/// solver's moves, on to the next with the message's button, and home after the last; its proof as the
/// game would send it. Played once for the tests that need it.
/// </summary>
public sealed class HonestRun
{
    public const string Uid = "dev-honest-01";

    public required string Proof { get; init; }
    public required int Score { get; init; }
    public required IReadOnlyList<LevelPlay> Levels { get; init; }
    public required TimeSpan PlayTime { get; init; }

    private static readonly Lazy<HonestRun> Played = new(() => Play(LevelLibrary.SceneNames.Count));

    public static HonestRun Whole => Played.Value;

    public static HonestRun Play(int levels)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        using var game = GameRig.ForLevels();
        game.World.Scenes.Register(HomeScene.Name, _ => { });
        game.World.Scenes.Register(MainMenuScene.Name, _ => { });
        game.LoadLevel("Level1");
        for (var played = 1; ; played++)
        {
            var scene = game.World.Scenes.ActiveName;
            game.WinInPlace(scene);
            game.Host.StepSeconds(1.1f);
            game.Tap(played < levels ? "NextLevelBtn" : "MsgHomeButton");
            game.Host.Step();
            if (played == levels) break;
            Assert.NotEqual(scene, game.World.Scenes.ActiveName);
        }
        Assert.Equal(HomeScene.Name, game.World.Scenes.ActiveName);
        var score = GamePlayManager._currentscore;
        var run = RunRecorder.ClosedRun(score) ?? throw new InvalidOperationException("no closed run recorded");
        return new HonestRun
        {
            Proof = RunProof.Encode(run, score, Uid, GameVersion.Text, RunProof.ContentHashOf(GameContent.Folder)),
            Score = score,
            Levels = run.ToList(),
            PlayTime = clock.Elapsed,
        };
    }
}
