using Loftwick.Game.Scenes;

namespace Loftwick.Game.Tests.Shell;

/// <summary>A level keeps its board and score filling the window through every reshape, in both directions.</summary>
[Collection("Game")]
public sealed class LevelViewFitTests
{
    [Theory]
    [InlineData("Level3", new[] { 960, 540, 540, 960, 960, 540 })]
    [InlineData("Level3", new[] { 540, 960, 1600, 600, 400, 1000 })]
    [InlineData("Level9", new[] { 1920, 800, 540, 960 })]
    [InlineData("Unlock1", new[] { 960, 540, 600, 1400 })]
    public void Every_reshape_refits_the_board_and_the_score(string level, int[] sizes)
    {
        using var game = GameRig.ForLevels();
        game.World.Screen.Resize(sizes[0], sizes[1]);
        game.LoadLevel(level);
        for (var i = 0; i < sizes.Length; i += 2)
        {
            game.World.Screen.Resize(sizes[i], sizes[i + 1]);
            game.Host.StepFrames(2);
            var (w, h) = (sizes[i], sizes[i + 1]);
            var pts = game.Blocks.Select(b => game.ScreenOf(b.Transform.Position)).ToList();
            var score = game.ScreenOf(game.World.FindObject("ScoreBoard")!.Transform.Position);
            var rail = game.ScreenOf(new System.Numerics.Vector3(0, LevelScene.RailY, 0));
            float left = pts.Min(p => p.X), right = pts.Max(p => p.X), top = pts.Min(p => p.Y), bottom = pts.Max(p => p.Y);
            var at = $"{level} at {w} x {h}";
            Assert.True(left > 0 && right < w && score.Y > 0 && rail.Y < h, $"{at}: something is off screen");
            // the board is as large as the window allows: it spans most of the width, or the score-to-rail
            // stretch spans most of the height (no tiny board above a tall strip of soil)
            Assert.True((right - left) / w > 0.55f || (rail.Y - score.Y) / h > 0.55f, $"{at}: board {right - left} x {bottom - top} px is too small");
            Assert.True(h - rail.Y < 0.25f * h, $"{at}: {h - rail.Y} px of soil under the rail");
            Assert.True(score.Y < top, $"{at}: the score is not above the board");
        }
    }
}
