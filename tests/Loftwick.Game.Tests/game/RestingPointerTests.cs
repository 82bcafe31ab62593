using System.Numerics;

namespace Loftwick.Game.Tests.Game;

/// <summary>The 3D buttons that come to be under a pointer at rest: the message's and the dead-end note's.</summary>
[Collection("Game")]
public sealed class RestingPointerTests
{
    private const string Won = "board:\n. D\nR R";
    private const string Lost = "board:\nD . .\nG R R";
    // popping the red pair strands the dragon: the dead-end note comes
    private const string Fork = "board:\n. R .\nD R .\nR G G";

    [Theory]
    [InlineData(Won, 0, 0, "NextLevelBtn")]
    [InlineData(Lost, 1, 0, "RestartLevelBtn")]
    [InlineData(Fork, 1, 1, "DeadEndRetry")]
    [InlineData(Fork, 1, 1, "DeadEndPlayOn")]
    public void A_button_shown_under_a_resting_pointer_grows_shrinks_back_and_answers_a_tap(string board, int col, int row, string button)
    {
        using var game = GameRig.ForLevels();
        // a first play finds where the button shows; the second has the pointer resting there before it does
        var at = game.Host.ScreenPointOf(Show(game, board, col, row, button, rest: null));
        var obj = Show(game, board, col, row, button, rest: at);
        var size = Vector3.One; // the buttons are built at their own scale
        game.Host.StepFrames(3);
        Assert.Equal(size * 1.1f, obj.Transform.LocalScale);

        game.Host.MoveTo(new Vector2(5, 5));
        game.Host.StepFrames(2);
        Assert.Equal(size, obj.Transform.LocalScale);

        var loads = game.World.Scenes.LoadCount;
        game.Host.TapAt(at);
        game.Host.StepFrames(2);
        if (button == "DeadEndPlayOn") Assert.False(obj.ActiveInHierarchy, "Play on left the note open");
        else Assert.True(game.World.Scenes.LoadCount > loads, $"{button} did not answer the tap");
    }

    private static Engine.Core.SceneObject Show(GameRig game, string board, int col, int row, string button, Vector2? rest)
    {
        game.LoadBoard(board);
        game.Settle();
        game.TapCell(col, row);
        if (rest is { } at) game.Host.MoveTo(at);
        // the dead-end note waits for a search on the thread pool: frames pass until it answers
        game.StepUntil(() => game.World.FindObject(button) != null, button + " to show");
        return game.World.FindObject(button)!;
    }
}
