using Loftwick.Server.Store;

namespace Loftwick.Server.Tests;

/// <summary>
/// A real store with handles for the test: counts what the boards' catch-ups read, slows them, freezes every
/// call (a database that stops answering) until thawed, or fails the saves.
/// </summary>
public sealed class ControlledStore(SqlScoreStore inner) : IScoreStore, IDisposable
{
    private volatile TaskCompletionSource? _frozen;

    /// <summary>From now on every call waits until <see cref="Thaw"/>.</summary>
    public void Freeze() => _frozen ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Thaw()
    {
        var frozen = _frozen;
        _frozen = null;
        frozen?.TrySetResult();
    }

    /// <summary>Thrown by every save while set.</summary>
    public Exception? FailSaves { get; set; }

    public SqlScoreStore Inner => inner;

    private Task Gate() => _frozen?.Task ?? Task.CompletedTask;

    private async Task<T> Pass<T>(Func<Task<T>> call)
    {
        await Gate();
        return await call();
    }

    private async Task Pass(Func<Task> call)
    {
        await Gate();
        await call();
    }

    private long _changeRows;
    private int _fullReads;

    /// <summary>Changes read for whole boards (not one device's own), in rows.</summary>
    public long ChangeRows => Interlocked.Read(ref _changeRows);

    /// <summary>Reads of a whole board from its start.</summary>
    public int FullReads => Volatile.Read(ref _fullReads);

    /// <summary>Added to every read of a whole board's changes, as a big board's read takes.</summary>
    public TimeSpan BoardReadDelay { get; set; }

    public void Reset()
    {
        Interlocked.Exchange(ref _changeRows, 0);
        Interlocked.Exchange(ref _fullReads, 0);
    }

    public async Task<IReadOnlyList<BestChange>> ChangesAsync(string gameId, long afterSeq, string? uid = null, int limit = int.MaxValue,
        CancellationToken cancellationToken = default)
    {
        await Gate();
        if (uid is null) await Task.Delay(BoardReadDelay, cancellationToken);
        var changes = await inner.ChangesAsync(gameId, afterSeq, uid, limit, cancellationToken);
        if (uid is null)
        {
            Interlocked.Add(ref _changeRows, changes.Count);
            if (afterSeq == 0) Interlocked.Increment(ref _fullReads);
        }
        return changes;
    }

    public Task MigrateAsync(CancellationToken cancellationToken = default) => inner.MigrateAsync(cancellationToken);
    public Task CheckAsync(CancellationToken cancellationToken = default) => inner.CheckAsync(cancellationToken);
    public bool IsDamaged => inner.IsDamaged;
    public Task InsertAsync(IReadOnlyList<ScoreRow> rows, IReadOnlyList<PeriodWindow> windows, CancellationToken cancellationToken = default) =>
        Pass(() => FailSaves is { } fail ? throw fail : inner.InsertAsync(rows, windows, cancellationToken));
    public Task<IReadOnlyList<ScoreRow>[]> TopAsync(string gameId, IReadOnlyList<PeriodWindow> windows, int limit,
        CancellationToken cancellationToken = default) => Pass(() => inner.TopAsync(gameId, windows, limit, cancellationToken));
    public Task<BoardPlace?[]> PlaceAsync(string gameId, string uid, IReadOnlyList<PeriodWindow> windows, int around,
        CancellationToken cancellationToken = default) => Pass(() => inner.PlaceAsync(gameId, uid, windows, around, cancellationToken));
    public Task<int> SweepAsync(IReadOnlyList<PeriodWindow> windows, CancellationToken cancellationToken = default) =>
        Pass(() => inner.SweepAsync(windows, cancellationToken));
    public Task<IReadOnlyList<ScoreRow>> RowsByIdAsync(IReadOnlyCollection<long> ids, CancellationToken cancellationToken = default) =>
        Pass(() => inner.RowsByIdAsync(ids, cancellationToken));
    public Task<IReadOnlyList<ScoreRow>> RowsOfDeviceAsync(string gameId, string uid, CancellationToken cancellationToken = default) =>
        inner.RowsOfDeviceAsync(gameId, uid, cancellationToken);
    public Task<long> CountAsync(CancellationToken cancellationToken = default) => inner.CountAsync(cancellationToken);
    public Task<bool> PingAsync(CancellationToken cancellationToken = default) => Pass(() => inner.PingAsync(cancellationToken));

    public void Dispose() => (inner as IDisposable)?.Dispose();
}
