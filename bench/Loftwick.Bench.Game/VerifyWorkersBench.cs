/*
 * Measures how many saved proofs a second a group of separate server processes can verify from one
 * database. RunAsync plays one run to get a proof, makes a schema and a data folder of its own,
 * and for each worker count starts the processes, warms them up and times a batch. DrainAsync
 * stores a batch and polls the store until it is proven, so the bench and the workers meet only
 * through the database and the folder. Workers are stopped after each count, and the schema and
 * folder are removed at the end, also after a failure.
 */
using System.Diagnostics;
using Loftwick.Game.Levels;
using Loftwick.Game.Scores;
using Loftwick.Server.Scores;
using Loftwick.Server.Store;
using Npgsql;

namespace Loftwick.Bench.Game;

/// <summary>
/// Verification throughput on one PostgreSQL store with 1, 2 and 4 "verify-worker" processes (one replay slot
/// each): the workers are started and warmed up on a few saves, then N saves of an honest 12-level run are stored
/// pending and timed until every one is proven. Goal: throughput grows linearly with the processes.
/// </summary>
internal static class VerifyWorkersBench
{
    private const string GameId = "1001";
    /// <summary>
    /// The same device id that VerifyBench.PlayRun encodes into the proof; change both together.
    /// </summary>
    private const string Uid = "bench-device-01";

    /// <summary>
    /// Returns the exit code: 0 when measured or when no database is set, 2 when there is no server
    /// build to start. The first count is the base of the ratio column, so it should be 1.
    /// </summary>
    public static async Task<int> RunAsync(int saves, int[] counts)
    {
        var pg = Environment.GetEnvironmentVariable("LOFTWICK_TEST_PG");
        if (string.IsNullOrWhiteSpace(pg))
        {
            Console.WriteLine("verify-workers: skipped (LOFTWICK_TEST_PG not set; source .ci/postgres.sh)");
            return 0;
        }
        var server = ServerDll();
        if (server is null)
        {
            Console.Error.WriteLine("verify-workers: no Release build of Loftwick.Server found (build the solution in Release first)");
            return 2;
        }
        var (proof, score, _) = VerifyBench.PlayRun(Smoke.Of(LevelLibrary.SceneNames.Count, 1));
        var star = int.Parse(StarBand.Of(score), System.Globalization.CultureInfo.InvariantCulture);

        // A fresh name for each run keeps its tables apart from others in the database. The "N"
        // format has only hex digits, so the name can stand unquoted in the SQL.
        var schema = "bench_" + Guid.NewGuid().ToString("N");
        var data = Directory.CreateTempSubdirectory("loftwick-verify-bench-").FullName;
        await Exec(pg, $"CREATE SCHEMA {schema}");
        // The search path sends the store and the workers to the new schema without naming it in
        // their queries. Creating and dropping the schema go through the plain connection string.
        var scoped = new NpgsqlConnectionStringBuilder(pg) { SearchPath = schema }.ToString();
        try
        {
            // the workers share the data folder's keys: made here once, before any of them starts
            DeviceKey.InFolder(data);
            BoardKey.InFolder(data);
            await using var store = new PostgresScoreStore(scoped);
            await store.MigrateAsync();
            var results = new List<(int Workers, double PerSecond, double Seconds)>();
            var round = 0;
            foreach (var workers in counts)
            {
                var procs = Enumerable.Range(0, workers).Select(_ => StartWorker(server, scoped, data)).ToList();
                try
                {
                    // Waits for all workers to report; one that exits before that makes this
                    // throw.
                    await Task.WhenAll(procs.Select(p => p.Ready.Task));
                    // each worker builds its copy of the game on its first replays: not what a save costs
                    await DrainAsync(store, proof, score, star, $"warm {++round}", Smoke.Of(workers * 3, workers));
                    // Rows of earlier rounds stay in the store, and the round number in the tag
                    // tells this batch from them.
                    var seconds = await DrainAsync(store, proof, score, star, $"run {round}", saves);
                    results.Add((workers, saves / seconds, seconds));
                    Console.WriteLine($"{workers} worker process(es): {saves} proofs in {seconds:0.00} s, {saves / seconds:0.0} proofs/s");
                }
                finally
                {
                    // Stopped before the next count starts, or old workers would take part in its
                    // batch.
                    foreach (var p in procs) Stop(p.Process);
                }
            }
            var one = results[0].PerSecond;
            Console.WriteLine("workers  proofs/s  ratio to 1  per worker");
            // With 10 proofs/s for one worker and 36 for four, the last row shows a ratio of 3.60
            // and 9.0 per worker.
            foreach (var r in results)
                Console.WriteLine($"{r.Workers,7} {r.PerSecond,9:0.0} {r.PerSecond / one,11:0.00} {r.PerSecond / r.Workers,11:0.0}");
            // The first field is the load average over one minute; systems without this file print
            // a question mark.
            var load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
            Console.WriteLine($"machine: {Environment.ProcessorCount} cores, load average {load} (other work on the machine lowers the figures); goal: linear growth");
            return 0;
        }
        finally
        {
            // Closes the pooled idle connections to the schema before it is dropped. The store has
            // been disposed by now, as its scope ends with the try block.
            NpgsqlConnection.ClearAllPools();
            await Exec(pg, $"DROP SCHEMA {schema} CASCADE");
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Stores <paramref name="count"/> pending saves of the run and waits until none is left to verify.</summary>
    private static async Task<double> DrainAsync(PostgresScoreStore store, string proof, int score, int star, string tag, int count)
    {
        var received = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var rows = Enumerable.Range(0, count).Select(i => new ProofRow
        {
            GameId = GameId,
            Uid = Uid,
            Name = "Bench",
            Score = score,
            Star = star,
            Country = "DE",
            // another date text per save: the same save twice would be stored once
            DeviceDate = $"{tag} {i}",
            ReceivedMs = received,
            Proof = proof,
            State = ProofState.Pending,
        }).ToList();
        await store.AddProofsAsync(rows);
        // timed from the first save a worker takes: an idle worker looks for work once a second
        long? t = null;
        // Allows 60 seconds plus 2 for each save, so 80 saves may take 220 seconds.
        var deadline = Stopwatch.GetTimestamp() + Stopwatch.Frequency * (60 + count * 2L);
        while (true)
        {
            // The space after the tag matters: without it "run 1" would also match the rows of
            // "run 10".
            var mine = (await store.ProofsOfDeviceAsync(GameId, Uid)).Where(r => r.DeviceDate.StartsWith(tag + " ", StringComparison.Ordinal)).ToList();
            // A refused row can never become proven, so the wait ends at once with its reason.
            if (mine.FirstOrDefault(r => r.State == ProofState.Refused) is { } refused)
                throw new InvalidOperationException("an honest run was refused: " + refused.Reason);
            // Set at the first poll that finds a row no longer pending. Polls are at least 20 ms
            // apart, so the start can be late by about that much, which weighs more in short
            // batches.
            if (t is null && mine.Any(r => r.State != ProofState.Pending)) t = Stopwatch.GetTimestamp();
            // The count is checked as well, because All is true for an empty list.
            if (mine.Count == count && mine.All(r => r.State == ProofState.Proven)) break;
            if (Stopwatch.GetTimestamp() > deadline) throw new TimeoutException($"{tag}: {mine.Count(r => r.State == ProofState.Proven)} of {count} proven in time");
            await Task.Delay(20);
        }
        return Stopwatch.GetElapsedTime(t ?? Stopwatch.GetTimestamp()).TotalSeconds;
    }

    /// <summary>
    /// Ready completes when the worker prints its start-up line and fails if the process exits
    /// first.
    /// </summary>
    private sealed record Worker(Process Process, TaskCompletionSource Ready);

    private static Worker StartWorker(string server, string connection, string data)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(server);
        info.ArgumentList.Add("verify-worker");
        // In .NET configuration a double underscore in a variable's name separates section and
        // key, so this sets ScoreServer:Store.
        info.Environment["ScoreServer__Store"] = "Postgres";
        info.Environment["ScoreServer__PostgresConnectionString"] = connection;
        // One slot a process, so the worker count alone sets how many replays can run at once.
        info.Environment["ScoreServer__VerifyWorkers"] = "1";
        info.Environment["ScoreServer__DataFolder"] = data;
        // Runs the awaiting code elsewhere than on the thread that raises the output event.
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var process = Process.Start(info) ?? throw new InvalidOperationException("the worker did not start");
        // Both streams are watched for the line, whichever one the log goes to. The Try form lets
        // a second match pass without an exception.
        process.OutputDataReceived += (_, e) => { if (e.Data?.Contains("Verifying saved proofs", StringComparison.Ordinal) == true) ready.TrySetResult(); };
        process.ErrorDataReceived += (_, e) => { if (e.Data?.Contains("Verifying saved proofs", StringComparison.Ordinal) == true) ready.TrySetResult(); };
        // Also raised when Stop kills the worker; by then Ready is normally set and the call
        // changes nothing.
        process.Exited += (_, _) => ready.TrySetException(new InvalidOperationException($"a worker stopped with code {process.ExitCode}"));
        // Exited is raised only with this on, so the handler is attached before it.
        process.EnableRaisingEvents = true;
        // Reading both streams to the end also keeps their pipes from filling up, which would
        // block the worker.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return new Worker(process, ready);
    }

    /// <summary>
    /// Kill only asks for the end, so the wait gives the process up to five seconds to be gone
    /// before the next round or the clean-up.
    /// </summary>
    private static void Stop(Process process)
    {
        if (process.HasExited) return;
        process.Kill();
        process.WaitForExit(5000);
    }

    /// <summary>The server's Release build in the repository this bench runs from.</summary>
    private static string? ServerDll()
    {
        // Climbs from the bench's own output folder towards the root and takes the first folder
        // that holds the build; null when none does.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "src", "Loftwick.Server", "bin", "Release", "net10.0", "Loftwick.Server.dll");
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>
    /// Runs one statement on a connection of its own. The text is sent as it stands, since a schema
    /// name cannot be passed as a parameter.
    /// </summary>
    private static async Task Exec(string connection, string sql)
    {
        await using var c = new NpgsqlConnection(connection);
        await c.OpenAsync();
        await using var command = new NpgsqlCommand(sql, c);
        await command.ExecuteNonQueryAsync();
    }
}
