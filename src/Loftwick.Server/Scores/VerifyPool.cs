using Loftwick.Server.Core;
using Loftwick.Server.Logging;
using Loftwick.Server.Store;

namespace Loftwick.Server.Scores;

/// <summary>
/// The verifiers of this process: a bounded number of workers that take saved proofs from the store, have them
/// replayed, and make the proven ones records (through the save queue, as any save). Requests never wait for
/// them. On a shared PostgreSQL store the workers of every server take work side by side, none twice.
/// </summary>
public sealed class VerifyPool : IAsyncDisposable
{
    /// <summary>A save taken by a verifier that has not finished in this long is taken again.</summary>
    public static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(2);

    /// <summary>How often an idle worker looks for work another server saved.</summary>
    public static readonly TimeSpan PollEvery = TimeSpan.FromSeconds(1);

    private readonly IProofStore? _store;
    private readonly SaveQueue _queue;
    private readonly ServerSettings _settings;
    private readonly IRunVerifier? _verifier;
    private readonly ILogger _log;
    private readonly CancellationTokenSource _stopping = new();
    private readonly SemaphoreSlim _work = new(0);
    private readonly Task[] _workers;
    private volatile string? _unavailable;

    public VerifyPool(IScoreStore store, SaveQueue queue, ServerSettings settings, ILogger<VerifyPool> log, IRunVerifier? verifier = null)
    {
        _store = store as IProofStore;
        _queue = queue;
        _settings = settings;
        _verifier = verifier;
        _log = log;
        var count = _store is null || verifier is null ? 0 : settings.VerifyWorkers;
        _workers = Enumerable.Range(0, count).Select(_ => Task.Run(WorkAsync)).ToArray();
        if (verifier is null) log.LogWarning("No run verifier in this server: saves with proofs wait unranked until one runs");
    }

    /// <summary>A verifier is here to answer the cheap checks.</summary>
    public IRunVerifier? Verifier => _verifier;

    /// <summary>Proofs replayed and found true, and refused, since the start (the metrics, tests).</summary>
    public long Proven => Interlocked.Read(ref _proven);
    public long Refused => Interlocked.Read(ref _refused);
    private long _proven, _refused;

    /// <summary>Tells an idle worker that a save is waiting.</summary>
    public void Nudge()
    {
        if (_workers.Length > 0 && _work.CurrentCount < _workers.Length) _work.Release();
    }

    private async Task WorkAsync()
    {
        var token = _stopping.Token;
        while (!token.IsCancellationRequested)
        {
            try
            {
                var now = _settings.Clock.GetUtcNow().ToUnixTimeMilliseconds();
                var taken = await _store!.ClaimProofsAsync(1, now, now - (long)StaleAfter.TotalMilliseconds, token)
                    .WaitAsync(_settings.StoreGuard, token);
                if (taken.Count == 0)
                {
                    await _work.WaitAsync(PollEvery, token);
                    continue;
                }
                foreach (var row in taken) await VerifyAsync(row, token);
            }
            catch (OperationCanceledException) when (token.IsCancellationRequested)
            {
                return;
            }
            catch (Exception ex)
            {
                // a store that fails now is asked again shortly; what was taken is taken again once stale
                _log.LogWarning("Verification paused: {Error}", LogText.Of(ex));
                try { await Task.Delay(PollEvery, token); } catch (OperationCanceledException) { return; }
            }
        }
    }

    private async Task VerifyAsync(ProofRow row, CancellationToken token)
    {
        if (_unavailable is not null) return;
        string? refusal;
        try
        {
            refusal = row.Kind == ProofRow.DailyKind
                ? await _verifier!.VerifyDailyAsync(row.Proof, row.Day, row.Taps, row.Score, token)
                : await _verifier!.VerifyAsync(row.Proof, row.Score, row.Star, token);
        }
        catch (InvalidOperationException ex)
        {
            // no replay can run in this process: the save stays unranked, for a verifier elsewhere or a restart
            _unavailable = ex.Message;
            _log.LogError("Run verification unavailable in this process: {Reason}", ex.Message);
            return;
        }
        if (refusal is null && _store is SqlScoreStore sql && await sql.IsHiddenPlayerAsync(row.Uid, token))
        {
            // hidden by the operator meanwhile: proven, but held until the player is shown again
            await _store.SetProofStateAsync(row.Id, ProofState.Hidden, "", token);
            return;
        }
        if (refusal is null)
        {
            if (row.Kind == ProofRow.DailyKind) await _queue.SaveDailyAsync(row.ToDailyRow(), token);
            else await _queue.SaveAsync(row.ToScoreRow(), token);
            await _store!.SetProofStateAsync(row.Id, ProofState.Proven, "", token);
            Interlocked.Increment(ref _proven);
            return;
        }
        await _store!.SetProofStateAsync(row.Id, ProofState.Refused, LogText.Clip(refusal, 200), token);
        Interlocked.Increment(ref _refused);
        // the reason, never the proof
        _log.LogWarning("Save {Id} of game {Game} refused: {Reason}", row.Id, row.GameId, LogText.Clip(refusal, 200));
    }

    public async ValueTask DisposeAsync()
    {
        await _stopping.CancelAsync();
        try { await Task.WhenAll(_workers); }
        catch (OperationCanceledException) { }
        _stopping.Dispose();
    }
}
