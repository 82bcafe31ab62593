/*
 * Checks the solver, the board model and the physics game against each other. The solver's taps
 * are applied to the model and played in the game in step, and AssertBoardMatches compares the two
 * before each tap and after the last, so a rule on which they differ shows at the tap where it
 * first matters. The game has to settle before each comparison, or blocks still falling would be
 * read in the wrong place.
 */
using Loftwick.Game.Art;
using Loftwick.Game.Game;
using Loftwick.Game.Levels;
using Loftwick.Game.Levels.Solver;
using Loftwick.Game.Tests.Lang;

namespace Loftwick.Game.Tests.Game;

/// <summary>
/// Every shipped level, of the chain and of the packs, is won in the headless game, on real physics, by the solver's sequence; after each move
/// the settled board, read back from the physics, is the model's.
/// </summary>
[Collection("Game")]
public sealed class LevelReplayTests
{
    public static TheoryData<string> Levels => new(LevelLibrary.SceneNames.Concat(LevelPacks.AllLevels));

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_solver_finds_a_win_and_replaying_it_completes_the_level(string scene)
    {
        var layout = LevelLibrary.Load(scene);
        var taps = LevelSolver.Solve(layout);
        Assert.True(taps != null, $"{scene}: the solver finds no winning sequence; the level must not ship");

        using var game = GameRig.ForLevels();
        game.LoadLevel(scene);
        game.Settle();
        var model = BoardModel.Of(layout);
        foreach (var (tap, i) in taps.Select((t, i) => (t, i)))
        {
            AssertBoardMatches(game, model, $"{scene} before tap {i + 1}");
            game.Play(tap);
            model = model.Apply(tap);
            game.SettleAndJudge();
        }
        AssertBoardMatches(game, model, $"{scene} after the last tap");
        game.Host.StepSeconds(5f);

        Assert.Equal(EnglishText.Of("level.completed"), game.Message?.Text);
        Assert.Empty(game.Dragons);
    }

    private static void AssertBoardMatches(GameRig game, BoardModel model, string when)
    {
        var want = new Dictionary<(int, int), string>();
        for (var x = 0; x < model.Width; x++)
            for (var y = 0; y < model.Columns[x].Length; y++)
                if (BlockColors.ByLetter(model.Columns[x][y]) is { } kind) want[(x, y)] = kind.Tag;
        var got = game.Cells();
        // Differences are gathered both ways: wanted blocks that are missing or have another tag,
        // then blocks where the model has none. One failure message thus describes the whole
        // mismatch.
        var diff = want.Where(kv => !got.TryGetValue(kv.Key, out var t) || t != kv.Value).Select(kv => $"{kv.Key}={kv.Value}")
            .Concat(got.Where(kv => !want.ContainsKey(kv.Key)).Select(kv => $"extra {kv.Key}={kv.Value}")).ToList();
        Assert.True(diff.Count == 0, $"{when}: board differs from the model: {string.Join(", ", diff)}");
        Assert.Equal(model.Dragons, game.Dragons.Count);
        // The count alone would not notice a dragon in the wrong column; the key covers the whole
        // board.
        Assert.Equal(model.Key, LiveBoardReader.Read(game.World, game.Layout).Key);
    }
}
