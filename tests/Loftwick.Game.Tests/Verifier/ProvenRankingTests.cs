/*
 * Posts four score forms to an embedded server and polls the ranking until the honest name shows
 * up. Form builds the fields, Save posts them and insists on the same SAVED reply whatever the
 * proof, and Board returns the ranking text for one uid. The three doubtful forms go first, so the
 * server has acknowledged them before the honest one arrives and the absence checks run.
 */
using System.Globalization;
using Loftwick.Server;

namespace Loftwick.Game.Tests.Verifier;

/// <summary>
/// The real game's run, saved on a real server that demands proofs: the honest one is replayed and ranks within
/// seconds; one without a proof, or with a tampered one, is acknowledged the same way and never ranks.
/// </summary>
[Collection("Game")]
public sealed class ProvenRankingTests
{
    /// <summary>
    /// The star is worked out from the score passed in, so a form with a raised score still agrees
    /// with itself and only its proof contradicts it.
    /// </summary>
    private static Dictionary<string, string> Form(string name, long score, string proof, string uid = HonestRun.Uid) => new()
    {
        ["gameid"] = "4321",
        ["name"] = name,
        ["score"] = score.ToString(CultureInfo.InvariantCulture),
        ["iconid"] = "3",
        ["star"] = Loftwick.Game.Scores.StarBand.Of((int)score),
        ["uid"] = uid,
        ["date"] = "1/4/2027 10:00:00 AM",
        ["proof"] = proof,
    };

    [Fact]
    public async Task Only_the_honest_run_reaches_the_board_and_it_does_within_seconds()
    {
        var run = HonestRun.Whole;
        var folder = Directory.CreateTempSubdirectory("loftwick-proof-").FullName;
        try
        {
            await using var server = await EmbeddedServer.StartAsync(folder, s =>
            {
                s.SqliteFullSync = false;
                s.DisableRateLimits();
                // With a cached ranking the polling loop could keep reading a board from before
                // the honest run ranked.
                s.RankingCacheSeconds = 0;
            });
            using var http = new HttpClient { BaseAddress = server.BaseAddress };
            async Task Save(Dictionary<string, string> form)
            {
                using var reply = await http.PostAsync("/reelcast/games/savescore.aspx", new FormUrlEncodedContent(form));
                Assert.Equal($"SAVED {form["score"]}", await reply.Content.ReadAsStringAsync());
            }
            async Task<string> Board(string uid)
            {
                using var reply = await http.PostAsync("/reelcast/games/getscore.aspx",
                    new FormUrlEncodedContent(new Dictionary<string, string> { ["gameid"] = "4321", ["uid"] = uid }));
                return await reply.Content.ReadAsStringAsync();
            }

            await Save(Form("Unproven", 1000, "", uid: "dev-old-client-1"));
            // One point above what the proof's run earned; the next form keeps score and proof
            // intact and changes the uid instead.
            await Save(Form("Liar", run.Score + 1, run.Proof));
            await Save(Form("Copycat", run.Score, run.Proof, uid: "dev-copycat-01"));
            var clock = System.Diagnostics.Stopwatch.StartNew();
            await Save(Form("Honest", run.Score, run.Proof));
            // SAVED does not mean ranked, so the board is read again until the name appears or 20
            // s have passed.
            while (!(await Board(HonestRun.Uid)).Contains("Honest", StringComparison.Ordinal))
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "the honest run did not rank within 20 s");
                await Task.Delay(50);
            }
            var board = await Board(HonestRun.Uid);
            Assert.DoesNotContain("Unproven", board);
            Assert.DoesNotContain("Liar", board);
            Assert.DoesNotContain("Copycat", board);
            Assert.Contains(run.Score.ToString(CultureInfo.InvariantCulture), board);
        }
        finally
        {
            // The server is declared inside the try block, so it is disposed before this delete.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
