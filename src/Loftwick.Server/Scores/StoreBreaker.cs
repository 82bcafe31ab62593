using Loftwick.Server.Core;
using Loftwick.Server.Logging;
using Loftwick.Server.Store;

namespace Loftwick.Server.Scores;

/// <summary>
/// Once a store call has run into the time-out, the store is known to be down: requests that need it are
/// refused at once (503 with Retry-After) instead of each waiting out the time-out, until a probe of its own,
/// once a second, finds the store answering again.
/// </summary>
public sealed class StoreBreaker(IScoreStore store, ServerSettings settings, ILogger<StoreBreaker> log) : IAsyncDisposable
{
    /// <summary>What a refused request is told to wait, in seconds.</summary>
    public const string RetryAfterSeconds = "5";

    private static readonly TimeSpan ProbeEvery = TimeSpan.FromSeconds(1);

    private readonly CancellationTokenSource _stopping = new();
    private int _open;
    private Task _probe = Task.CompletedTask;

    public bool IsOpen => Volatile.Read(ref _open) == 1;

    /// <summary>True for the errors that say the store did not answer in time.</summary>
    public static bool IsTimeOut(Exception ex) => ex is TimeoutException || ex.InnerException is TimeoutException;

    /// <summary>Notes a time-out: from now on requests are refused until the probe sees the store again.</summary>
    public void Trip()
    {
        if (Interlocked.Exchange(ref _open, 1) == 1 || _stopping.IsCancellationRequested) return;
        log.LogError("The score store did not answer within {Seconds} s: requests are refused at once until it answers again",
            settings.StoreTimeoutSeconds);
        _probe = Task.Run(ProbeAsync);
    }

    private async Task ProbeAsync()
    {
        var token = _stopping.Token;
        while (!token.IsCancellationRequested)
        {
            try
            {
                // Real time, whatever clock the boards run on: the probe paces itself, it dates nothing.
                await Task.Delay(ProbeEvery, token);
                if (await store.PingAsync(token).WaitAsync(settings.StoreGuard, token))
                {
                    Volatile.Write(ref _open, 0);
                    log.LogWarning("The score store answers again");
                    return;
                }
            }
            catch (OperationCanceledException) when (token.IsCancellationRequested)
            {
                return;
            }
            catch (Exception ex)
            {
                log.LogDebug("Store probe: {Error}", LogText.Of(ex));
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stopping.CancelAsync();
        await _probe;
        _stopping.Dispose();
    }
}
