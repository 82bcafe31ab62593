/*
 * Runs proof verification as its own process, taking services from the app's container without
 * starting the app here. It nudges the pool, waits for SIGTERM or SIGINT, then disposes the app
 * and returns an exit code.
 */
using System.Runtime.InteropServices;
using Loftwick.Server.Core;
using Loftwick.Server.Scores;
using Loftwick.Server.Store;

namespace Loftwick.Server;

/// <summary>
/// "verify-worker": the store's proof verifiers alone, no HTTP. On a shared PostgreSQL store each such process
/// takes saves no other verifier has taken, so every machine added adds verification.
/// </summary>
public static class VerifyWorker
{
    public static async Task<int> RunAsync(WebApplication app)
    {
        var settings = app.Services.GetRequiredService<ServerSettings>();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Loftwick.Server");
        // Either condition is enough to refuse: a proof store with VerifyWorkers at 0 still
        // returns 2, before the pool is resolved.
        if (app.Services.GetRequiredService<IScoreStore>() is not IProofStore || settings.VerifyWorkers == 0)
        {
            log.LogCritical("verify-worker needs a store with proofs and VerifyWorkers above 0");
            await app.DisposeAsync();
            return 2;
        }
        // Asynchronous continuations keep the shutdown below from running inside the signal
        // handler's TrySetResult.
        var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Cancel suppresses the default termination, which would skip the final log and disposal;
        // TrySetResult makes a repeated signal harmless.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context => { context.Cancel = true; stop.TrySetResult(); });
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, context => { context.Cancel = true; stop.TrySetResult(); });
        var pool = app.Services.GetRequiredService<VerifyPool>();
        log.LogInformation("Verifying saved proofs with {Workers} worker(s) on {Store}", settings.VerifyWorkers, settings.Store);
        pool.Nudge();
        await stop.Task;
        log.LogInformation("Verifier stopping: {Proven} proven, {Refused} refused", pool.Proven, pool.Refused);
        await app.DisposeAsync();
        return 0;
    }
}
