using System.Collections.Concurrent;
using Loftwick.Server.Store;

namespace Loftwick.Server.Scores;

/// <summary>
/// Builds ranking replies: per board the top places and, around the asker's own best, the places just above
/// and below it, with ranks counting players. The top places may be shared for a cache period per game; the
/// asker's own place is read fresh every time, so a player always finds the score just saved.
/// </summary>
public sealed class RankingService
{
    private sealed record Snapshot(long TakenMs, IReadOnlyList<ScoreRow>[] Tops);

    private readonly IScoreStore _store;
    private readonly ServerSettings _settings;
    private readonly TimeProvider _clock;
    private readonly ConcurrentDictionary<string, Snapshot> _snapshots = new();
    private readonly SemaphoreSlim _sweeping = new(1, 1);
    private long _sweptMs = long.MinValue;
    private readonly ILogger _log;

    /// <summary>How often, at most, bests that left their window are replaced.</summary>
    private const long SweepEveryMs = 1000;

    public RankingService(IScoreStore store, ServerSettings settings, ILogger<RankingService> log)
    {
        _log = log;
        _store = store;
        _settings = settings;
        _clock = settings.Clock;
    }

    public async Task<IReadOnlyList<BoardEntry>> RankingAsync(string gameId, string uid, CancellationToken cancellationToken)
    {
        var now = _clock.GetUtcNow();
        var windows = PeriodWindow.For(now);
        await SweepIfDueAsync(now.ToUnixTimeMilliseconds(), windows, cancellationToken);

        var tops = await TopsAsync(gameId, now.ToUnixTimeMilliseconds(), windows, cancellationToken);
        var places = await _store.PlaceAsync(gameId, uid, windows, _settings.AroundRecords, cancellationToken).WaitAsync(
            _settings.StoreGuard, cancellationToken);

        var entries = new Dictionary<long, BoardEntry>();
        void Add(ScoreRow row, int board, long rank)
        {
            if (!entries.TryGetValue(row.Id, out var entry))
                entries[row.Id] = entry = new BoardEntry(row, new long?[windows.Length]);
            entry.Ranks[board] = rank;
        }

        for (var k = 0; k < windows.Length; k++)
        {
            var place = places[k];
            var top = tops[k];
            for (var i = 0; i < top.Count; i++)
            {
                // A cached top may hold the asker's older best; the fresh place below stands for it.
                if (top[i].Uid == uid && place is not null) continue;
                Add(top[i], k, i + 1);
            }
            if (place is null) continue;
            Add(place.Own, k, place.Rank);
            for (var i = 0; i < place.Above.Count; i++) Add(place.Above[i], k, place.Rank - place.Above.Count + i);
            for (var i = 0; i < place.Below.Count; i++) Add(place.Below[i], k, place.Rank + 1 + i);
        }

        var list = entries.Values.ToList();
        list.Sort((a, b) => RankOrder(a.Row, b.Row));
        // The own records stay even at the bound; the lowest-placed others make room for them.
        for (var i = list.Count - 1; list.Count > _settings.MaxRecords && i >= 0; i--)
            if (list[i].Row.Uid != uid) list.RemoveAt(i);
        return list;
    }

    /// <summary>
    /// Bests whose record has left a window are replaced by the player's next best inside it. Done from the
    /// request path (by one request at a time, at most once a second) so that every server on a shared
    /// database keeps the boards current without a clock of its own.
    /// </summary>
    private async Task SweepIfDueAsync(long nowMs, PeriodWindow[] windows, CancellationToken cancellationToken)
    {
        if (nowMs - Interlocked.Read(ref _sweptMs) < SweepEveryMs && nowMs >= Interlocked.Read(ref _sweptMs)) return;
        if (!_sweeping.Wait(0)) return;
        try
        {
            Interlocked.Exchange(ref _sweptMs, nowMs);
            while (await _store.SweepAsync(windows, cancellationToken).WaitAsync(_settings.StoreGuard, cancellationToken) > 0
                   && !cancellationToken.IsCancellationRequested)
            {
                // A month's turn expires every best at once: keep going until none is left.
            }
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            // The reply does not depend on it: a best out of its window is never shown, only missing its successor.
            _log.LogWarning("Boards not swept: {Error}", LogText.Of(ex));
        }
        finally
        {
            _sweeping.Release();
        }
    }

    private async Task<IReadOnlyList<ScoreRow>[]> TopsAsync(string gameId, long nowMs, PeriodWindow[] windows,
        CancellationToken cancellationToken)
    {
        var cacheMs = _settings.RankingCacheSeconds * 1000;
        var froms = windows.Select(w => w.FromMs).ToArray();
        if (cacheMs > 0 && _snapshots.TryGetValue(gameId, out var snapshot) &&
            nowMs - snapshot.TakenMs is var age && age >= 0 && age < cacheMs)
        {
            // A record of a cached top that has since left its window is not shown.
            return snapshot.Tops.Select((top, k) => top.Any(r => r.ReceivedMs < froms[k])
                ? top.Where(r => r.ReceivedMs >= froms[k]).ToList()
                : top).ToArray();
        }
        var tops = await _store.TopAsync(gameId, windows, _settings.TopRecords, cancellationToken).WaitAsync(
            _settings.StoreGuard, cancellationToken);
        if (cacheMs > 0) _snapshots[gameId] = new Snapshot(nowMs, tops);
        return tops;
    }

    public static int RankOrder(ScoreRow a, ScoreRow b)
    {
        var c = b.Score.CompareTo(a.Score);
        if (c != 0) return c;
        c = a.ReceivedMs.CompareTo(b.ReceivedMs);
        return c != 0 ? c : a.Id.CompareTo(b.Id);
    }
}
