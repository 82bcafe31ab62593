using Loftwick.Game.Core;

namespace Loftwick.Game.Tests.Game;

/// <summary>
/// A level of the whole game at rest, for a returning player (the ad layer running): the frame allocates (next
/// to) nothing, so nothing in it asks the system something costly every frame.
/// </summary>
[Collection("Game")]
public sealed class LevelAtRestCostTests
{
    [Fact]
    public void A_whole_game_level_at_rest_allocates_next_to_nothing_a_frame()
    {
        using var game = GameRig.ForApp();
        PrefCodec.SetFlag(game.World.Prefs, PrefKeys.IsPolicyAccepted, true);
        game.LoadLevel("Level10");
        game.World.Services.Get<Platform.Activity.DesktopActivity>()?.hideSplashView();
        game.Settle();
        game.Host.StepFrames(300);

        const int frames = 120;
        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.StepFrames(frames);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / frames;

        // the ad layer's retry step asked the system's network interfaces every frame: about 70 KB a frame
        Assert.True(perFrame < 1024, $"{perFrame} B allocated a frame at rest");
    }
}
