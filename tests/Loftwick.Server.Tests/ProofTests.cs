/*
 * Follows a save from the posted form to its proof row in the store and on to the ranking.
 * StartAsync brings up a harness server with the fixed verifier among its services, SaveAsync
 * posts a form and checks the reply, and SettledAsync polls the store until the row has a final
 * state. Verification goes on after the reply, so a test has to save first, wait for the row and
 * only then judge the board. Two tests work without the harness: one hands a data folder from an
 * embedded server to a separate worker process, the other claims rows through two store instances
 * directly.
 */
using System.Net;
using Loftwick.Server.Scores;
using Loftwick.Server.Store;
using Microsoft.Extensions.DependencyInjection;

namespace Loftwick.Server.Tests;

/// <summary>
/// Saves with proofs on both stores: every one is acknowledged the same way, kept, and ranked only once its
/// replay proves it; a refusal is kept with its reason and logged without the proof. The verifier here is a
/// stand-in that knows three proofs; the game's own is tested with the real game.
/// </summary>
public sealed class ProofTests
{
    /// <summary>
    /// Judges by the literal text: "junk-proof" fails the precheck, "true-proof" passes everything,
    /// and other text passes the precheck but fails the replay. Null means no objection; a string
    /// is the reason for refusal.
    /// </summary>
    private sealed class StandInVerifier : IRunVerifier
    {
        public string? Precheck(string proof, string uid, long score, int star) => proof == "junk-proof" ? "not a run proof" : null;

        /// <summary>
        /// The reason is built from the claim, so a false proof for 500 reads "replay gives score
        /// 499", the fragment the Saves rows look for.
        /// </summary>
        public Task<string?> VerifyAsync(string proof, long score, int star, CancellationToken cancellationToken) =>
            Task.FromResult(proof == "true-proof" ? null : $"replay gives score {score - 1}, the save claims {score}");

        public string? PrecheckDaily(string proof, string uid, long score) => Precheck(proof, uid, score, 0);

        /// <summary>
        /// A claim of 7 taps gives "replay gives 8 taps", which the daily test expects.
        /// </summary>
        public Task<string?> VerifyDailyAsync(string proof, string day, int taps, long score, CancellationToken cancellationToken) =>
            Task.FromResult(proof == "true-proof" ? null : $"replay gives {taps + 1} taps, the save claims {taps}");
    }

    private static Task<ServerHarness> StartAsync(string kind, bool acceptUnproven = false, LogSink? logs = null) =>
        ServerHarness.StartOnAsync(kind, s =>
        {
            // The harness switches this on before it runs the callback, so it has to be set here
            // even when false; otherwise saves without a proof would rank and the Unproven cases
            // would fail.
            s.AcceptUnproven = acceptUnproven;
            s.Services = services => services.AddSingleton<IRunVerifier>(new StandInVerifier());
        }, logs: logs);

    /// <summary>
    /// A null proof leaves the field out, while "" sends it empty. The reply is checked to be the
    /// same whatever the proof, so a refusal can only be seen later, in the store or on the board.
    /// </summary>
    private static async Task SaveAsync(ServerHarness h, string uid, long score, string? proof)
    {
        var form = ServerHarness.SaveForm(uid, score);
        if (proof is not null) form["proof"] = proof;
        using var reply = await h.PostAsync("/reelcast/games/savescore.aspx", form);
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal($"SAVED {score}", await reply.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Returns only when the device has exactly one row and that row is neither Pending nor
    /// Verifying. No row yet means another round, up to ten seconds; a second row makes
    /// SingleOrDefault throw, so a save kept twice fails here.
    /// </summary>
    private static async Task<ProofRow> SettledAsync(ServerHarness h, string uid)
    {
        var store = (IProofStore)h.Server.Store;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            // Rows are filed under the id that DeviceIds derives, not under the uid the form
            // carried.
            var rows = await store.ProofsOfDeviceAsync(ServerHarness.Game, h.Server.DeviceIds.Of(uid));
            if (rows is [{ State: not (ProofState.Pending or ProofState.Verifying) } row]) return row;
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"the save of {uid} is still {rows.SingleOrDefault()?.State}");
            await Task.Delay(20);
        }
    }

    /// <summary>
    /// The reason is matched as a fragment, and an empty one matches any text. The row with a false
    /// proof and unproven saves accepted shows that this setting does not cover a proof that failed
    /// its replay.
    /// </summary>
    public static TheoryData<string, string?, bool, ProofState, string> Saves => new()
    {
        // store, proof sent (null: no field, as an older client), unproven accepted, state, ranked reason
        { "sqlite", null, false, ProofState.Unproven, "" },
        { "sqlite", "", false, ProofState.Unproven, "" },
        { "sqlite", "junk-proof", false, ProofState.Refused, "not a run proof" },
        { "sqlite", "false-proof", false, ProofState.Refused, "replay gives score 499" },
        { "sqlite", "true-proof", false, ProofState.Proven, "" },
        { "sqlite", "false-proof", true, ProofState.Refused, "replay gives score 499" },
        { "postgres", null, false, ProofState.Unproven, "" },
        { "postgres", "junk-proof", false, ProofState.Refused, "not a run proof" },
        { "postgres", "false-proof", false, ProofState.Refused, "replay gives score 499" },
        { "postgres", "true-proof", false, ProofState.Proven, "" },
    };

    [SkippableTheory]
    [MemberData(nameof(Saves))]
    public async Task A_save_reaches_the_board_only_when_its_replay_proves_it(string kind, string? proof, bool acceptUnproven,
        ProofState state, string reason)
    {
        var logs = new LogSink();
        await using var h = await StartAsync(kind, acceptUnproven, logs);
        await SaveAsync(h, "device-0001", 500, proof);
        // the same save again (a retry) is kept once
        await SaveAsync(h, "device-0001", 500, proof);

        var row = await SettledAsync(h, "device-0001");
        Assert.Equal(state, row.State);
        Assert.Contains(reason, row.Reason);
        // settled rows are ranked (or not) by now: the proven record goes through the save queue first
        var ranked = state == ProofState.Proven;
        // The record may reach the board a little after its row settles, so an empty board is read
        // again, up to 200 times with 20 ms between. Unranked cases skip the wait.
        if (ranked) for (var i = 0; i < 200 && ServerHarness.Parse(await h.GetAsync("device-0001")).Count == 0; i++) await Task.Delay(20);
        Assert.Equal(ranked ? ["500"] : [], ServerHarness.Parse(await h.GetAsync("device-0001")).Select(f => f[0]));
        if (state == ProofState.Refused)
        {
            Assert.Contains(logs.Lines, l => l.Contains(reason, StringComparison.Ordinal));
            // The refused rows of Saves all send a proof, so it is not null here.
            Assert.DoesNotContain(logs.Lines, l => l.Contains(proof!, StringComparison.Ordinal));
        }
    }

    [SkippableTheory]
    [InlineData("sqlite", null, ProofState.Unproven, "")]
    [InlineData("sqlite", "false-proof", ProofState.Refused, "replay gives 8 taps")]
    [InlineData("sqlite", "true-proof", ProofState.Proven, "")]
    [InlineData("postgres", "true-proof", ProofState.Proven, "")]
    public async Task A_daily_result_reaches_the_day_s_board_only_when_its_replay_proves_it(string kind, string? proof, ProofState state, string reason)
    {
        await using var h = await StartAsync(kind);
        // The day comes from the server's hand-moved clock, 2026-12-16 by default, not from the
        // machine's date.
        var day = h.Clock.GetUtcNow().ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        var form = new Dictionary<string, string>
        {
            ["gameid"] = ServerHarness.Game,
            ["uid"] = "device-0001",
            ["name"] = "Ann",
            ["iconid"] = "1",
            ["day"] = day,
            ["taps"] = "7",
            ["score"] = "4000",
        };
        if (proof is not null) form["proof"] = proof;
        // A daily save is acknowledged with its taps, 7, and not with its score of 4000.
        using (var reply = await h.PostAsync(ScoreProtocol.DailySavePath, form))
            Assert.Equal("SAVED 7", await reply.Content.ReadAsStringAsync());

        var row = await SettledAsync(h, "device-0001");
        Assert.Equal((state, ProofRow.DailyKind, 7), (row.State, row.Kind, row.Taps));
        Assert.Contains(reason, row.Reason);
        var ranked = state == ProofState.Proven;
        string body = "";
        for (var i = 0; i < 200; i++)
        {
            using var get = await h.PostAsync(ScoreProtocol.DailyGetPath,
                new Dictionary<string, string> { ["gameid"] = ServerHarness.Game, ["uid"] = "device-0001", ["day"] = day });
            body = await get.Content.ReadAsStringAsync();
            // Without a proven result one read is enough; with one, the loop goes on until the
            // name shows up or the rounds run out.
            if (!ranked || body.Contains("Ann", StringComparison.Ordinal)) break;
            await Task.Delay(20);
        }
        Assert.Equal(ranked, body.Contains("Ann", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_verify_worker_process_replays_what_a_server_without_verifiers_kept()
    {
        var folder = Directory.CreateTempSubdirectory("loftwick-verify-worker-").FullName;
        try
        {
            string uid;
            // With no verify workers the row is still waiting when this server is disposed, which
            // leaves the replay to the worker process started below.
            await using (var server = await EmbeddedServer.StartAsync(folder, s => { s.VerifyWorkers = 0; s.SqliteFullSync = false; }))
            {
                using var http = new HttpClient { BaseAddress = server.BaseAddress };
                var form = ServerHarness.SaveForm("device-0001", 500);
                // The worker is a process of its own and knows nothing of StandInVerifier, so the
                // refusal has to come from the verifier it brings along.
                form["proof"] = "not-a-run-proof";
                using var reply = await http.PostAsync("/reelcast/games/savescore.aspx", new FormUrlEncodedContent(form));
                Assert.Equal("SAVED 500", await reply.Content.ReadAsStringAsync());
                // Taken while the server is alive, because the row is later looked up by this
                // derived id.
                uid = server.DeviceIds.Of("device-0001");
            }
            var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Loftwick.Server.dll"));
            start.ArgumentList.Add("verify-worker");
            start.Environment["ScoreServer__DataFolder"] = folder;
            using var worker = System.Diagnostics.Process.Start(start)!;
            try
            {
                // Opens the same database file beside the worker; the row's state is the only sign
                // the test has of the worker's progress.
                using var store = new SqliteScoreStore(Path.Combine(folder, "scores.db"));
                var clock = System.Diagnostics.Stopwatch.StartNew();
                ProofRow? row = null;
                // Running out of time does not throw here: the assertion after the loop then fails
                // with the last state seen, or null if there was no row.
                while (clock.Elapsed < TimeSpan.FromSeconds(30) && row?.State != ProofState.Refused)
                {
                    await Task.Delay(100);
                    row = (await ((IProofStore)store).ProofsOfDeviceAsync(ServerHarness.Game, uid)).SingleOrDefault();
                }
                Assert.Equal(ProofState.Refused, row?.State);
                Assert.Contains("base64url", row!.Reason);
            }
            finally
            {
                // The worker is ended and waited for before the outer block deletes the folder, as
                // a live process could still hold the database open.
                worker.Kill(entireProcessTree: true);
                await worker.WaitForExitAsync();
            }
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task A_save_without_a_proof_ranks_when_the_operator_accepts_unproven_ones()
    {
        await using var h = await StartAsync("sqlite", acceptUnproven: true);
        await SaveAsync(h, "device-0001", 500, null);
        // Read once, without polling: the save has no replay to wait for and must be on the board
        // when its reply has arrived.
        Assert.Equal(["500"], ServerHarness.Parse(await h.GetAsync("device-0001")).Select(f => f[0]));
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Verifiers_sharing_a_store_never_take_the_same_save(string kind)
    {
        await using var db = await StoreUnderTest.CreateAsync(kind);
        var first = db.Open();
        await first.MigrateAsync();
        var second = db.Open();
        // The list has to be built once with ToList: the ids are compared at the end on these same
        // objects, and a lazy query would make new rows at each pass.
        var rows = Enumerable.Range(0, 40).Select(i => new ProofRow
        {
            GameId = "1001",
            Uid = $"dev-{i:D4}",
            Name = "Ann",
            Score = 500,
            Star = 1,
            Icon = 1,
            DeviceDate = "d",
            ReceivedMs = 1,
            Proof = "p",
        }).ToList();
        await ((IProofStore)first).AddProofsAsync(rows);

        // Claims batch after batch until one comes back empty, and keeps the ids in the order they
        // were taken.
        async Task<List<long>> TakeAll(IScoreStore store)
        {
            var taken = new List<long>();
            while (true)
            {
                var batch = await ((IProofStore)store).ClaimProofsAsync(3, 1000, 0);
                if (batch.Count == 0) return taken;
                taken.AddRange(batch.Select(r => r.Id));
            }
        }
        var both = await Task.WhenAll(TakeAll(first), TakeAll(second));
        Assert.Empty(both[0].Intersect(both[1]));
        // The intersection above only rules out a row taken by both. Comparing the sorted ids also
        // catches a row nobody took and one taken twice by the same store.
        Assert.Equal(rows.Select(r => r.Id).Order(), both[0].Concat(both[1]).Order());
    }
}
