using System.Threading.Channels;
using Loftwick.Server.Core;
using Loftwick.Server.Logging;
using Loftwick.Server.Store;

namespace Loftwick.Server.Scores;

/// <summary>
/// The one writer: saves wait here and are committed together, many per transaction, so concurrent
/// players never fight over the database's write lock. A save is acknowledged only after its commit.
/// </summary>
public sealed class SaveQueue : IAsyncDisposable
{
    private const int MaxBatch = 256;

    /// <summary>A save waiting: a score record, a daily result, or a save kept with its proof.</summary>
    private sealed record Pending(ScoreRow? Row, DailyRow? Daily, TaskCompletionSource Done, ProofRow? Proof = null);

    private readonly IScoreStore _store;
    private readonly ServerSettings _settings;
    private readonly ILogger _log;
    private readonly Channel<Pending> _channel = Channel.CreateBounded<Pending>(
        new BoundedChannelOptions(10_000) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
    private readonly Task _writer;

    public SaveQueue(IScoreStore store, ServerSettings settings, ILogger<SaveQueue> log)
    {
        _store = store;
        _settings = settings;
        _log = log;
        _writer = Task.Run(WriteLoopAsync);
    }

    /// <summary>Saves waiting for the writer.</summary>
    internal int Depth => _channel.Reader.Count;

    /// <summary>
    /// Completes when the row is committed (or found stored already); throws when it could not be, a
    /// <see cref="TimeoutException"/> when the store did not answer in time. A row given up on may still be
    /// committed later: the device's retry of the same save then finds it and stores nothing twice.
    /// </summary>
    public Task SaveAsync(ScoreRow row, CancellationToken cancellationToken) => EnqueueAsync(new Pending(row, null, New()), cancellationToken);

    /// <summary>A daily result, committed with the others of its batch the same way.</summary>
    public Task SaveDailyAsync(DailyRow row, CancellationToken cancellationToken) => EnqueueAsync(new Pending(null, row, New()), cancellationToken);

    /// <summary>A save kept with its run's proof (not yet a record), committed with the others of its batch.</summary>
    public Task SaveProofAsync(ProofRow row, CancellationToken cancellationToken) => EnqueueAsync(new Pending(null, null, New(), row), cancellationToken);

    private static TaskCompletionSource New() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    private async Task EnqueueAsync(Pending pending, CancellationToken cancellationToken)
    {
        var wait = _settings.StoreGuard;
        await _channel.Writer.WriteAsync(pending, cancellationToken).AsTask().WaitAsync(wait, cancellationToken);
        await pending.Done.Task.WaitAsync(wait * 2, cancellationToken);
    }

    private async Task WriteLoopAsync()
    {
        while (await _channel.Reader.WaitToReadAsync())
        {
            var batch = new List<Pending>(MaxBatch);
            while (batch.Count < MaxBatch && _channel.Reader.TryRead(out var next)) batch.Add(next);
            Interlocked.Exchange(ref _batchSince, System.Diagnostics.Stopwatch.GetTimestamp());
            try
            {
                var scores = batch.FindAll(p => p.Row is not null);
                var daily = batch.FindAll(p => p.Daily is not null);
                var proofs = batch.FindAll(p => p.Proof is not null);
                // New lists each time: a store call given up on may still be reading the last ones.
                if (scores.Count > 0)
                    await WriteAsync(scores, "score(s)", () => _store.InsertAsync(scores.ConvertAll(p => p.Row!),
                        PeriodWindow.For(_settings.Clock.GetUtcNow())));
                if (daily.Count > 0)
                    await WriteAsync(daily, "daily result(s)", () => _store is IDailyStore store
                        ? store.SaveDailyManyAsync(daily.ConvertAll(p => p.Daily!))
                        : throw new InvalidOperationException("no daily board in this store"));
                if (proofs.Count > 0)
                    await WriteAsync(proofs, "save(s) with proofs", () => _store is IProofStore store
                        ? store.AddProofsAsync(proofs.ConvertAll(p => p.Proof!))
                        : throw new InvalidOperationException("no proofs in this store"));
            }
            finally
            {
                Interlocked.Exchange(ref _batchSince, 0);
            }
        }
    }

    private async Task WriteAsync(List<Pending> batch, string what, Func<Task> write)
    {
        try
        {
            await write().WaitAsync(_settings.StoreGuard);
            _lastFailure = null;
            foreach (var pending in batch) pending.Done.TrySetResult();
        }
        catch (Exception ex)
        {
            _lastFailure = LogText.Clip(LogText.Of(ex), 120);
            _log.LogError("Could not store {Count} {What}: {Error}", batch.Count, what, LogText.Of(ex));
            foreach (var pending in batch) pending.Done.TrySetException(ex);
        }
    }

    private long _batchSince;
    private volatile string? _lastFailure;

    /// <summary>Saves waiting for the writer.</summary>
    public int Waiting => _channel.Reader.Count;

    /// <summary>
    /// What the next save would meet, or null when the writer is well: the last batch failed (and none has
    /// succeeded since), or the batch being written has been at it longer than a save may wait.
    /// </summary>
    public string? Trouble()
    {
        var since = Interlocked.Read(ref _batchSince);
        if (since != 0 && System.Diagnostics.Stopwatch.GetElapsedTime(since) > TimeSpan.FromSeconds(_settings.StoreTimeoutSeconds))
            return $"saves stuck: the writer has waited over {_settings.StoreTimeoutSeconds:0.#} s, {Waiting} more waiting";
        return _lastFailure is { } failure ? $"saves failing: {failure}" : null;
    }

    /// <summary>Stops taking saves and commits those already taken.</summary>
    public async ValueTask DisposeAsync()
    {
        _channel.Writer.TryComplete();
        await _writer;
    }
}
