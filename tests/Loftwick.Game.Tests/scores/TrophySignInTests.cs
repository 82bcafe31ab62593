using System.Numerics;
using Loftwick.Game.Tests.Shell;
using Loftwick.Platform.Activity;

namespace Loftwick.Game.Tests.Scores;

/// <summary>The trophy when the games service is not signed in: its sign-in strip says what happened and leads on to the board.</summary>
[Collection("Game")]
public sealed class TrophySignInTests
{
    [Theory]
    [InlineData(true, "Signed in as You", true)]
    [InlineData(false, "Not signed in", false)]
    public void Sign_in_from_the_trophy_says_what_happened_and_opens_the_board(bool signIn, string said, bool board)
    {
        using var app = LaunchFlowTests.HomeApp();
        app.Click("LeaderboardButton");
        Assert.True(app.Activity.SignInShowing);
        app.Host.StepFrames(2);

        var card = ActivityOverlay.SignInRect(540, 960);
        var k = card.Height / 48f;
        app.Host.TapAt(signIn ? new Vector2(card.X + 357 * k, card.Y + 24 * k) : new Vector2(card.X + 465 * k, card.Y + 24 * k));
        app.Host.StepFrames(2);

        Assert.Equal(signIn, app.Activity.Profile.SignedIn);
        Assert.StartsWith(said, app.Activity.Notice);
        Assert.Equal(board, app.Activity.LeaderboardShowing != null);
    }
}
