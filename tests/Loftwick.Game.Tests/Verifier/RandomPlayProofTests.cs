/*
 * Drives a headless game through up to 30 seeded random moves, leaves for Home and checks that the
 * recorded run verifies. The score is read from a static field once Home is active, and that same
 * value selects the closed run, goes into the proof and is handed to the verifier. The verifier
 * answers null for acceptance, so anything else it returns fails the test.
 */
using System.Numerics;
using Loftwick.Engine.Input;
using Loftwick.Game.Core;
using Loftwick.Game.Game;
using Loftwick.Game.Scenes;
using Loftwick.Game.Scores;
using Loftwick.Verifier;

namespace Loftwick.Game.Tests.Verifier;

/// <summary>
/// Random play as the game records it, with undo, restart, the pause panel and the rocket, replays on the
/// verifier's own copy of the game to exactly the score the player saw, on the chain's levels and the packs'.
/// </summary>
[Collection("Game")]
public sealed class RandomPlayProofTests
{
    /// <summary>
    /// Static because xUnit builds a new test object for each row; the rows share this one
    /// verifier.
    /// </summary>
    private static readonly ProofVerifier Verifier = new(1, GameContent.Folder);

    [Theory]
    [InlineData(1, "Level3")]
    [InlineData(2, "Level5")]
    [InlineData(3, "Level9")]
    [InlineData(4, "Level10")]
    [InlineData(5, "Level1")]
    [InlineData(6, "Level3")]
    [InlineData(7, "Pack1_01")]
    [InlineData(8, "Pack2_10")]
    [InlineData(9, "Pack3_20")]
    public async Task Random_play_with_undo_restart_and_the_rocket_verifies(int seed, string level)
    {
        var random = new Random(seed);
        using var game = GameRig.ForLevels();
        game.World.Scenes.Register(HomeScene.Name, _ => { });
        game.LoadLevel(level);
        for (var move = 0; move < 30 && game.Message == null; move++)
        {
            // Rolls 0-59 tap, 60-71 undo, 72-75 restart and 76-89 use the rocket; a roll of 80
            // with no RocketBtn falls through to the pause branch.
            var roll = random.Next(100);
            if (roll < 60) game.TapCell(random.Next(game.Layout.Width), random.Next(game.Layout.Height));
            else if (roll < 72) game.Host.PressAction(InputAction.Undo);
            else if (roll < 76) game.Host.PressAction(InputAction.Restart);
            else if (roll < 90 && game.World.FindObject("RocketBtn") != null)
            {
                game.Host.Tap("RocketBtn");
                // Centres the column on x = 0: a width of 7 gives -3 to 3, a width of 6 gives -2.5
                // to 2.5.
                var ground = game.ScreenOf(new Vector3(random.Next(game.Layout.Width) - (game.Layout.Width - 1) / 2f, -2.6f, 0));
                game.Host.MoveTo(ground);
                game.Host.DoubleTapAt(ground);
            }
            else
            {
                // a look at the pause panel, and back
                game.Host.PressAction(InputAction.Pause);
                game.Host.StepFrames(random.Next(30));
                game.Host.PressAction(InputAction.Pause);
            }
            game.Host.StepFrames(random.Next(120));
        }
        // A message ends the loop early and has its own home button; otherwise the way home leads
        // through the pause panel.
        if (game.Message != null)
        {
            game.Host.StepSeconds(5f);
            game.Tap("MsgHomeButton");
        }
        else
        {
            game.Host.PressAction(InputAction.Pause);
            game.Host.StepFrames(2);
            game.Host.Tap("PauseHomeBtn");
        }
        game.Host.Step();
        Assert.Equal(HomeScene.Name, game.World.Scenes.ActiveName);
        var score = GamePlayManager._currentscore;
        var run = RunRecorder.ClosedRun(score);
        Assert.NotNull(run);
        var proof = RunProof.Encode(run, score, "dev-random-01", GameVersion.Text, RunProof.ContentHashOf(GameContent.Folder));
        var star = int.Parse(StarBand.Of(score), System.Globalization.CultureInfo.InvariantCulture);

        // VerifyAsync is reached only when Precheck returns null, so an early refusal is what a
        // failed assert shows.
        Assert.Null(Verifier.Precheck(proof, "dev-random-01", score, star) ?? await Verifier.VerifyAsync(proof, score, star));
    }
}
