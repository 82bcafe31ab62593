namespace Loftwick.Server.Scores;

/// <summary>
/// One catch-up at a time for any number of readers of one board. A reader asks for a round that begins after
/// it asked, so the round holds every save acknowledged before; rounds run back to back while readers keep
/// asking, each serving all who asked before it began. A reader waits for its round only so long, and is
/// then served the board as it stands.
/// </summary>
public sealed class CatchUpFlight(Func<CancellationToken, Task> round, Action<Exception> failed, CancellationToken stopping)
{
    private readonly object _gate = new();
    private bool _running;
    private bool _wanted;
    private TaskCompletionSource<bool> _next = NewRound();

    private static TaskCompletionSource<bool> NewRound() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>True when a round that began after the call completed within <paramref name="wait"/>.</summary>
    public async Task<bool> WaitAsync(TimeSpan wait, CancellationToken cancellationToken)
    {
        Task<bool> mine;
        lock (_gate)
        {
            _wanted = true;
            mine = _next.Task;
            if (!_running)
            {
                _running = true;
                _ = Task.Run(LoopAsync);
            }
        }
        if (mine.IsCompleted) return mine.Result;
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        var delay = Task.Delay(wait, timer.Token);
        var first = await Task.WhenAny(mine, delay);
        await timer.CancelAsync();
        cancellationToken.ThrowIfCancellationRequested();
        return first == mine && mine.Result;
    }

    private async Task LoopAsync()
    {
        while (true)
        {
            TaskCompletionSource<bool> current;
            lock (_gate)
            {
                if (!_wanted || stopping.IsCancellationRequested)
                {
                    _running = false;
                    _next.TrySetResult(false);
                    _next = NewRound();
                    return;
                }
                _wanted = false;
                current = _next;
                _next = NewRound();
            }
            try
            {
                await round(stopping);
                current.TrySetResult(true);
            }
            catch (Exception ex)
            {
                // Its readers fall back to their own bests, which meet the store's error themselves.
                if (!stopping.IsCancellationRequested) failed(ex);
                current.TrySetResult(false);
            }
        }
    }
}
