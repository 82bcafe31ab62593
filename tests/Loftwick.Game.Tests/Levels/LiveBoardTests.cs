/*
 * Fires the rocket once on the physics and once on the board model, then compares the keys of the
 * two boards. Each case gives a board, a scene name and the column and kind of shot.
 */
using Loftwick.Game.Game;
using Loftwick.Game.Levels.Solver;

namespace Loftwick.Game.Tests.Levels;

/// <summary>The rocket's shot on the real physics leaves the board the model predicts, read back from the physics.</summary>
[Collection("Game")]
public sealed class LiveBoardTests
{
    /// <summary>
    /// The numbers after rocket are the columns of the rail's two ends, and the rows are written
    /// top first.
    /// </summary>
    private const string Small = "rocket: 0 3\nboard:\n. . . D\n. R . R\n. R . R\n. R G R";
    private const string Tall = "rocket: 0 2\nboard:\n. D .\n. R .\n. G .\n. R .\n. G .\n. R .\n. G .\nB R .\nB G .\nY R Y\nY G Y";

    [Theory]
    [InlineData(Small, "Test", 1, false)]
    [InlineData(Small, "Test", 3, false)]
    [InlineData(Small, "Test", 2, true)]
    [InlineData(Small, "Unlock1", 0, true)]
    [InlineData(Tall, "Test", 1, false)]
    [InlineData(Tall, "Test", 0, true)]
    public void A_rocket_shot_on_the_physics_leaves_the_board_the_model_predicts(string text, string scene, int col, bool between)
    {
        using var game = GameRig.ForLevels();
        game.LoadBoard(text, scene);
        game.Settle();
        var model = BoardModel.Of(game.Layout);
        // Both sides must agree before the shot, so that a difference afterwards can only come
        // from the shot.
        Assert.Equal(model.Key, LiveBoardReader.Read(game.World, game.Layout).Key);

        var shot = SolverMove.Rocket(col, between, 0);
        game.Play(shot);
        game.SettleAndJudge();

        Assert.True(LiveBoardReader.IsSettled(game.World));
        Assert.Equal(model.Apply(shot).Key, LiveBoardReader.Read(game.World, game.Layout).Key);
    }
}
