/*
 * Searches each level for two opening moves after which the solver finds no win, and prints them
 * with their screen positions. It asserts nothing, so it fails only if something throws.
 */
using Loftwick.Engine;
using Loftwick.Game.Levels;
using Loftwick.Game.Levels.Solver;
namespace Loftwick.Game.Tests.Levels;
[Collection("Game")]
public sealed class ScratchTests
{
    [Fact]
    public void Scratch()
    {
        foreach (var scene in LevelLibrary.SceneNames)
        {
            var game = new GameWorld();
            game.LoadLevel(scene);
            var board = BoardModel.Of(game.Layout);
            var found = false;
            // Rocket moves are skipped. The loops run on after a hit, but found is tested first,
            // so the costly search is not repeated for that level.
            foreach (var (m, next) in board.Moves())
            foreach (var (m2, next2) in next.Moves())
                if (!found && !m.IsRocket && !m2.IsRocket && LevelSolver.Search(next2, 20000).Outcome == SolveOutcome.NoWin)
                {
                    found = true;
                    Console.WriteLine($"{scene} {m} at {game.ScreenOf(LevelScene.CellPosition(game.Layout, m.Col, m.Row))} then {m2} at {game.ScreenOf(LevelScene.CellPosition(game.Layout, m2.Col, m2.Row))} screen {game.World.Screen.Width}x{game.World.Screen.Height}");
                }
        }
    }
}
