/*
 * Checks that proofs made by really playing the game are accepted by the verifier, and that
 * altered ones are refused with the right reason. Runs come from the shared honest run or from a
 * rig played inside the test; RunRecorder supplies the recorded visits and RunProof encodes them.
 * RefusalAsync then sends a proof through the cheap precheck and, if that finds nothing, through
 * the full replay. A null refusal means the proof was accepted. Daily results follow the same two
 * steps through their own pair of methods.
 */
using System.Buffers.Text;
using System.IO.Compression;
using System.Numerics;
using Loftwick.Game.Core;
using Loftwick.Game.Game;
using Loftwick.Game.Levels;
using Loftwick.Game.Levels.Daily;
using Loftwick.Game.Levels.Play;
using Loftwick.Game.Levels.Solver;
using Loftwick.Game.Scenes;
using Loftwick.Game.Scores;
using Loftwick.Verifier;
using Xunit.Abstractions;

namespace Loftwick.Game.Tests.Verifier;

/// <summary>
/// The proof of an honest run verifies, on a copy of the game of the verifier's own; every kind of tampering
/// is refused, with its reason, by the cheap checks or by the replay.
/// </summary>
[Collection("Game")]
public sealed class ProofVerifierTests(ITestOutputHelper output)
{
    /// <summary>
    /// Static, so the tests share one verifier and only the first replay pays for starting its copy
    /// of the game.
    /// </summary>
    private static readonly ProofVerifier Verifier = new(1, GameContent.Folder);

    /// <summary>
    /// Encodes a fresh, well-formed proof with the current version and content hash, so a refusal
    /// is due to the changed levels, score or version and not to a damaged format.
    /// </summary>
    private static string Reencode(IReadOnlyList<LevelPlay> levels, int score, string uid = HonestRun.Uid, string? version = null) =>
        RunProof.Encode(levels, score, uid, version ?? GameVersion.Text, RunProof.ContentHashOf(GameContent.Folder));

    /// <summary>
    /// The star is worked out from the claimed score, so a raised score arrives with the star that
    /// belongs to it and is not refused over a mismatch between the two.
    /// </summary>
    private static int StarOf(long score) => int.Parse(StarBand.Of((int)score), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The replay runs only when the precheck returns null, so the reason returned is that of the
    /// first check to fail.
    /// </summary>
    private static async Task<string?> RefusalAsync(string proof, string uid, long score) =>
        Verifier.Precheck(proof, uid, score, StarOf(score)) ?? await Verifier.VerifyAsync(proof, score, StarOf(score));

    [Fact]
    public async Task An_honest_run_of_every_level_verifies_with_its_score_and_star()
    {
        // The run is played once and then shared, so tests must copy its levels before changing
        // them.
        var run = HonestRun.Whole;
        Assert.Equal(LevelLibrary.SceneNames.Count, run.Levels.Count);
        Assert.True(run.Score > 0);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Assert.Null(await RefusalAsync(run.Proof, HonestRun.Uid, run.Score));
        var first = clock.Elapsed;
        clock.Restart();
        // Verifying the same proof again shows that a replay leaves the verifier fit for the next
        // one, and gives a time without the start-up.
        Assert.Null(await Verifier.VerifyAsync(run.Proof, run.Score, StarOf(run.Score)));
        output.WriteLine($"{run.Levels.Count} levels, {run.Levels.Sum(l => l.FrameCount)} frames, {run.Levels.Sum(l => l.Runs.Count)} runs: " +
                         $"proof {run.Proof.Length} characters; score {run.Score}; played in {run.PlayTime.TotalSeconds:0.0} s; " +
                         $"verified in {first.TotalMilliseconds:0} ms (first, with the copy's start), {clock.Elapsed.TotalMilliseconds:0} ms (again)");
        Assert.True(run.Proof.Length < 8192, $"proof of {run.Proof.Length} characters");
    }

    [Fact]
    public async Task A_run_continued_after_the_game_was_closed_mid_level_keeps_its_proof()
    {
        // The store outlives the first rig, so the second one finds the saved score just as a
        // restarted game would.
        var prefs = Loftwick.Engine.Storage.PreferenceStore.InMemory();
        using (var game = GameRig.ForLevels(prefs: prefs))
        {
            game.World.Scenes.Register(HomeScene.Name, _ => { });
            game.LoadLevel("Level1");
            game.WinInPlace("Level1");
            game.Host.StepSeconds(1.1f);
            game.Tap("NextLevelBtn");
            game.Host.Step();
            // one move of the second level, then the game is closed from its pause panel's quit
            game.SettleAndJudge();
            // Only the first move of the solution is played, which leaves the level unfinished
            // when the game quits.
            game.Play(LevelSolver.Solve(LevelLibrary.Load("Level2"))![0]);
            game.SettleAndJudge();
            game.World.Screen.Quit();
            game.Host.Step();
        }
        int score;
        List<LevelPlay> levels;
        using (var game = GameRig.ForLevels(prefs: prefs))
        {
            // started again: the run score is kept, the level played from the start
            game.World.Scenes.Register(HomeScene.Name, _ => { });
            Assert.True(prefs.GetInt(GamePlayManager.ScoreKey) > 0);
            game.LoadLevel("Level2");
            game.WinInPlace("Level2");
            game.Host.StepSeconds(1.1f);
            game.Tap("MsgHomeButton");
            game.Host.Step();
            // Score and run sit in static members, and a rig by default clears class-wide state
            // when disposed, so both are taken out before the block ends.
            score = GamePlayManager._currentscore;
            levels = RunRecorder.ClosedRun(score)!.ToList();
        }
        // The abandoned visit stays in the run, so Level2 appears twice. The flag is set on the
        // visit that was cut off, not on the one played after the restart.
        Assert.Equal(["Level1", "Level2", "Level2"], levels.Select(l => l.Scene));
        Assert.Equal([false, true, false], levels.Select(l => l.Relaunched));
        var proof = Reencode(levels, score);
        Assert.Null(await RefusalAsync(proof, HonestRun.Uid, score));
        // the relaunch is part of the proof: played on in one process, the same input gives another run
        levels[1].Relaunched = false;
        Assert.NotNull(await RefusalAsync(Reencode(levels, score), HonestRun.Uid, score));
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("close button")]
    public async Task A_win_whose_interstitial_the_player_closed_verifies(string close)
    {
        using var rig = GameRig.ForAds().Configured();
        rig.LoadLevel("Level1");
        rig.WinInPlace("Level1");
        // The ad does not open at once after the win, so the test steps until it is on screen
        // before trying to close it.
        rig.StepUntil(() => rig.Stage.FullScreen != null, "the interstitial");
        rig.Host.StepSeconds(0.5f);
        if (close == "escape") rig.Host.PressKey(Loftwick.Engine.Input.Key.Escape);
        else rig.CloseFullScreenAd();
        rig.Host.StepSeconds(0.5f);
        Assert.Null(rig.Stage.FullScreen);
        Assert.Equal("Level1", rig.Scene); // the key that closed the ad did not also leave the level
        rig.Tap("MsgHomeButton");
        rig.Host.Step();
        var score = GamePlayManager._currentscore;
        var levels = RunRecorder.ClosedRun(score)!.ToList();
        Assert.Null(await RefusalAsync(Reencode(levels, score), HonestRun.Uid, score));
    }

    /// <summary>
    /// Each row pairs a tampering, built by name in the test below, with a part of the refusal it
    /// must give. The wording shows which check caught it: "the save claims" comes from comparing
    /// proof and save, while "replay gives score" and "visit" come from playing the input again.
    /// </summary>
    public static TheoryData<string, string> Tampering => new()
    {
        { "score one point higher in the save", "the save claims" },
        { "score one point higher in proof and save", "replay gives score" },
        { "one frame's pointer moved", "visit 1" },
        { "a level swapped for another", "visit 1" },
        { "two levels reordered", "visit" },
        { "another device's proof", "another device" },
        { "another game version", "game version 0.0.0-other" },
        { "truncated", "truncated" },
        { "over-long", "longer than" },
        { "not base64url", "not base64url" },
        { "inflates to 100 MB", "longer than" },
        { "inflates to 20 MB, claiming 1 KB", "inflates past" },
        { "claims to inflate to 100 MB", "over the bound" },
        { "a score above what the levels give", "above the most" },
    };

    [Theory]
    [MemberData(nameof(Tampering))]
    public async Task A_tampered_proof_is_refused_with_its_reason(string tampering, string reason)
    {
        var run = HonestRun.Whole;
        var levels = run.Levels;
        // Each case yields the proof, the device id and the score handed in with it. Raising the
        // score only in the save contradicts the proof, while raising it in both leaves just the
        // replay to notice. The truncated proof loses 30 decoded bytes and is encoded again, so it
        // is still valid base64url, and the over-long one gains MaxChars characters, so it passes
        // the limit whatever its own length. An unknown name throws, which keeps the table and
        // this switch in step.
        var (proof, uid, score) = tampering switch
        {
            "score one point higher in the save" => (run.Proof, HonestRun.Uid, run.Score + 1),
            "score one point higher in proof and save" => (Reencode(levels, run.Score + 1), HonestRun.Uid, run.Score + 1),
            "one frame's pointer moved" => (Reencode(MovedTap(levels), run.Score), HonestRun.Uid, run.Score),
            "a level swapped for another" => (Reencode([Swapped(levels[0], "Level2"), .. levels.Skip(1)], run.Score), HonestRun.Uid, run.Score),
            "two levels reordered" => (Reencode([levels[1], levels[0], .. levels.Skip(2)], run.Score), HonestRun.Uid, run.Score),
            "another device's proof" => (run.Proof, "dev-other-02", run.Score),
            "another game version" => (Reencode(levels, run.Score, version: "0.0.0-other"), HonestRun.Uid, run.Score),
            "truncated" => (Base64Url.EncodeToString(Base64Url.DecodeFromChars(run.Proof)[..^30]), HonestRun.Uid, run.Score),
            "over-long" => (run.Proof + new string('A', RunProof.MaxChars), HonestRun.Uid, run.Score),
            "not base64url" => ("not+a/proof==", HonestRun.Uid, run.Score),
            "inflates to 100 MB" => (Bomb(run.Score, megabytes: 100, claimed: 1000), HonestRun.Uid, run.Score),
            "inflates to 20 MB, claiming 1 KB" => (Bomb(run.Score, megabytes: 20, claimed: 1000), HonestRun.Uid, run.Score),
            "claims to inflate to 100 MB" => (Bomb(run.Score, megabytes: 1, claimed: 100 << 20), HonestRun.Uid, run.Score),
            "a score above what the levels give" => (Reencode(levels, 10_000_000), HonestRun.Uid, 10_000_000),
            _ => throw new ArgumentException(tampering),
        };
        var refusal = await RefusalAsync(proof, uid, score);
        // Without this, an accepted proof would show up only as a failed text search.
        Assert.NotNull(refusal);
        Assert.Contains(reason, refusal);
        output.WriteLine($"{tampering}: {refusal}");
    }

    /// <summary>
    /// A fixed date gives the same puzzle on each run; the "another day" case and its expected
    /// 2027-01-05 follow from it.
    /// </summary>
    private static readonly DateOnly Day = new(2027, 1, 4);

    /// <summary>The daily level of <see cref="Day"/> won in the real game with its solution; its proof, taps and score.</summary>
    private static readonly Lazy<(string Proof, int Taps, int Score)> DailyWin = new(() =>
    {
        using var game = GameRig.ForLevels();
        // The custom play scene and the scene to return to must both be registered before Start.
        // The daily scene is empty, since only its name is checked.
        CustomPlay.Register(game.World.Scenes, LevelScene.Build);
        game.World.Scenes.Register(DailyScene.Name, _ => { });
        var puzzle = DailyLevel.For(Day);
        CustomPlay.Start(game.World, puzzle.Layout, CustomPlayKind.Daily, DailyScene.Name);
        game.Host.StepFrames(2);
        game.SettleAndJudge();
        foreach (var move in puzzle.Solution.Moves)
        {
            // The solution gives board cells, which are turned into a scene position and then a
            // screen point. The board has to settle after each tap, because the next move's cell
            // refers to the board as the last one left it.
            game.Host.TapAt(game.ScreenOf(LevelScene.CellPosition(puzzle.Layout, move.Col, move.Row)));
            game.SettleAndJudge();
        }
        // Waits for the game to go back to the daily scene by itself, with a cap of 900 frames so
        // a run that never returns cannot hang the test.
        for (var i = 0; i < 900 && game.World.Scenes.ActiveName != DailyScene.Name; i++) game.Host.Step();
        var won = CustomPlay.LastResult!.Value;
        Assert.True(won.Won);
        return (RunProof.Encode([RunRecorder.DailyPlay!], won.Score, HonestRun.Uid, GameVersion.Text, RunProof.ContentHashOf(GameContent.Folder)),
            won.Taps, won.Score);
    });

    [Theory]
    [InlineData("honest", null)]
    [InlineData("one tap fewer claimed", "taps, the save claims")]
    [InlineData("another day's level", "another layout than the daily level of 2027-01-05")]
    [InlineData("score one point higher", "the save claims")]
    public async Task A_daily_result_verifies_only_as_it_was_played(string claim, string? reason)
    {
        var (proof, taps, score) = DailyWin.Value;
        // Only the claim changes; the proof is the honest one in each case. "honest" falls through
        // to the last arm.
        var (day, claimedTaps, claimedScore) = claim switch
        {
            "one tap fewer claimed" => (Day, taps - 1, score),
            "another day's level" => (Day.AddDays(1), taps, score),
            "score one point higher" => (Day, taps, score + 1),
            _ => (Day, taps, score),
        };
        // The precheck sees just the device and the score, so a wrong tap count or day can be
        // refused only by the second step, which takes both.
        var refusal = Verifier.PrecheckDaily(proof, HonestRun.Uid, claimedScore)
                      ?? await Verifier.VerifyDailyAsync(proof, day.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), claimedTaps, claimedScore);
        if (reason is null) Assert.Null(refusal);
        else Assert.Contains(reason, refusal);
        output.WriteLine($"{claim}: {refusal ?? "verified"} ({proof.Length} characters)");
    }

    /// <summary>The first frame of the run's first level where the button went down, moved off the board.</summary>
    private static List<LevelPlay> MovedTap(IReadOnlyList<LevelPlay> levels)
    {
        // The run is shared between tests, so the change is made on copies that have their own
        // lists.
        var copy = levels.Select(Copy).ToList();
        var runs = copy[0].Runs;
        // The lowest bit of Buttons is the press looked for. FindIndex gives -1 if there is none,
        // and the next line would then throw.
        var press = runs.FindIndex(r => (r.Buttons & 1) != 0);
        // A run can stand for several equal frames, and the new pointer applies to the whole of
        // it.
        runs[press] = runs[press] with { Pointer = new Vector2(5, 5) };
        return copy;
    }

    /// <summary>
    /// Renames a visit but keeps its seed and input. The layout hash is taken from the new scene's
    /// file, so name and hash agree and the mismatch lies in the play itself.
    /// </summary>
    private static LevelPlay Swapped(LevelPlay play, string scene)
    {
        var copy = new LevelPlay { Scene = scene, LayoutHash = RunRecorder.LayoutHashOf(LevelLibrary.PathOf(scene)), Seed = play.Seed, FrameCount = play.FrameCount };
        copy.Runs.AddRange(play.Runs);
        copy.NoteFrames.AddRange(play.NoteFrames);
        return copy;
    }

    /// <summary>
    /// Naming the play's own scene works its hash out again from the same file, which makes this a
    /// plain copy with separate lists.
    /// </summary>
    private static LevelPlay Copy(LevelPlay play) => Swapped(play, play.Scene);

    /// <summary>A well-formed header over megabytes of deflated zeros.</summary>
    private static string Bomb(int score, int megabytes, int claimed)
    {
        // The first four bytes and the header's texts come from an honest proof, so the header
        // passes and the checks on size are reached.
        var honest = Base64Url.DecodeFromChars(HonestRun.Whole.Proof);
        var header = RunProof.ReadHeader(HonestRun.Whole.Proof, out _)!;
        var all = new MemoryStream();
        using (var w = new BinaryWriter(all, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write(honest.AsSpan(0, 4));
            w.Write(header.GameVersion);
            w.Write(header.ContentHash);
            w.Write(header.DeviceTag);
            // The fields must go out in the order the header is read; the last one is the inflated
            // size the proof claims, which need not match what follows.
            w.Write7BitEncodedInt(score);
            w.Write((byte)StarOf(score));
            w.Write7BitEncodedInt(header.FrameCount);
            w.Write7BitEncodedInt(claimed);
            // Declared inside the writer's block so that it is disposed, and its last compressed
            // bytes written, before the stream is turned into text.
            using var deflate = new DeflateStream(all, CompressionLevel.SmallestSize, leaveOpen: true);
            var zeros = new byte[1 << 20];
            // Zeros shrink about a thousandfold, so 100 MB still makes around 100 KB and is
            // refused for its length, while 20 MB makes around 20 KB, short enough to reach the
            // check on inflating.
            for (var i = 0; i < megabytes; i++) deflate.Write(zeros);
        }
        return Base64Url.EncodeToString(all.ToArray());
    }
}
