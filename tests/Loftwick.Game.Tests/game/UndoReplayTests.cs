using Loftwick.Engine.Core;
using Loftwick.Engine.Input;
using Loftwick.Game.Game;
using Loftwick.Game.Levels;
using Loftwick.Game.Levels.Solver;
using Loftwick.Game.Tests.Lang;

namespace Loftwick.Game.Tests.Game;

/// <summary>
/// Undo reloads the level and replays its frames: over every shipped level, undoing the solver's last move
/// gives back the board bit for bit and the score from before it, and the level is then still won by that move.
/// </summary>
[Collection("Game")]
public sealed class UndoReplayTests
{
    public static TheoryData<string> Levels => new(LevelLibrary.SceneNames);

    [Theory]
    [MemberData(nameof(Levels))]
    public void Undoing_the_last_move_gives_back_the_board_bit_for_bit_and_its_score(string scene)
    {
        var taps = LevelSolver.Solve(LevelLibrary.Load(scene));
        Assert.NotNull(taps);
        using var game = GameRig.ForLevels();
        game.LoadLevel(scene);
        game.Settle();
        foreach (var tap in taps.Take(taps.Count - 1))
        {
            game.Play(tap);
            game.SettleAndJudge();
        }
        var before = Snapshot(game.World);
        var score = game.Score;
        game.Play(taps[^1]);
        game.SettleAndJudge();
        Assert.NotEqual(before, Snapshot(game.World));

        Assert.True(game.World.FindFirst<TapHistory>()!.Undo());
        game.Host.Step();

        Assert.Equal(before, Snapshot(game.World));
        Assert.Equal(score, game.Score);
        Assert.Equal(taps.Count - 1, TapHistory.TapCount);

        game.Play(taps[^1]);
        game.SettleAndJudge();
        game.Host.StepSeconds(5f);
        Assert.Equal(EnglishText.Of("level.completed"), game.Message?.Text);
    }

    [Fact]
    public void Nothing_to_undo_before_the_first_tap_and_the_undo_key_takes_back_one_tap()
    {
        using var game = GameRig.ForLevels();
        game.LoadLevel("Level1");
        game.Settle();
        Assert.False(game.World.FindFirst<TapHistory>()!.Undo());
        var before = Snapshot(game.World);
        var move = LevelSolver.Solve(game.Layout)![0];
        game.Play(move);
        game.SettleAndJudge();
        Assert.True(game.Score > 0);

        game.Host.PressAction(InputAction.Undo);
        Assert.Equal(0, game.Score);
        Assert.Equal(0, TapHistory.TapCount);
        Assert.Equal(before.Count, Snapshot(game.World).Count);
    }

    /// <summary>Every block and dragon by name, with the exact bits of its position.</summary>
    private static List<string> Snapshot(World world)
    {
        var pieces = world.FindAll<DestructibleBlock>().Select(b => b.Object)
            .Concat(world.FindAll<Dragon>().Select(d => d.Object));
        return pieces.Select(o =>
        {
            var p = o.Transform.Position;
            return $"{o.Name}:{BitConverter.SingleToInt32Bits(p.X):x8},{BitConverter.SingleToInt32Bits(p.Y):x8},{BitConverter.SingleToInt32Bits(p.Z):x8}";
        }).Order(StringComparer.Ordinal).ToList();
    }
}
