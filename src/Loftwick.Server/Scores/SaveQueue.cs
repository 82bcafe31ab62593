using System.Threading.Channels;
using Loftwick.Server.Store;

namespace Loftwick.Server.Scores;

/// <summary>
/// The one writer: saves wait here and are committed together, many per transaction, so concurrent
/// players never fight over the database's write lock. A save is acknowledged only after its commit.
/// </summary>
public sealed class SaveQueue : IAsyncDisposable
{
    private const int MaxBatch = 256;

    private sealed record Pending(ScoreRow Row, TaskCompletionSource Done);

    private readonly IScoreStore _store;
    private readonly ILogger _log;
    private readonly Channel<Pending> _channel = Channel.CreateBounded<Pending>(
        new BoundedChannelOptions(10_000) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
    private readonly Task _writer;

    public SaveQueue(IScoreStore store, ILogger<SaveQueue> log)
    {
        _store = store;
        _log = log;
        _writer = Task.Run(WriteLoopAsync);
    }

    /// <summary>Completes when the row is committed; throws when it could not be.</summary>
    public async Task SaveAsync(ScoreRow row, CancellationToken cancellationToken)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await _channel.Writer.WriteAsync(new Pending(row, done), cancellationToken);
        await done.Task;
    }

    private async Task WriteLoopAsync()
    {
        var batch = new List<Pending>(MaxBatch);
        var rows = new List<ScoreRow>(MaxBatch);
        while (await _channel.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && _channel.Reader.TryRead(out var next)) batch.Add(next);
            rows.Clear();
            foreach (var pending in batch) rows.Add(pending.Row);
            try
            {
                await _store.InsertAsync(rows);
                foreach (var pending in batch) pending.Done.TrySetResult();
            }
            catch (Exception ex)
            {
                _log.LogError("Could not store {Count} score(s): {Error}", batch.Count, LogText.Of(ex));
                foreach (var pending in batch) pending.Done.TrySetException(ex);
            }
        }
    }

    /// <summary>Stops taking saves and commits those already taken.</summary>
    public async ValueTask DisposeAsync()
    {
        _channel.Writer.TryComplete();
        await _writer;
    }
}
