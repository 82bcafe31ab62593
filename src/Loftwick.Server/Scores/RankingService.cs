using System.Collections.Concurrent;
using Loftwick.Server.Store;

namespace Loftwick.Server.Scores;

/// <summary>
/// Builds ranking replies. The part every player shares (each player's best per span) is computed at most
/// once per cache period per game and shared; the asking device's own bests are read fresh every time, so
/// a player always finds the score just saved.
/// </summary>
public sealed class RankingService : IDisposable
{
    private sealed record Snapshot(long TakenMs, IReadOnlyList<ScoreRow> Rows);

    private readonly IScoreStore _store;
    private readonly ServerSettings _settings;
    private readonly TimeProvider _clock;
    private readonly ConcurrentDictionary<string, Snapshot> _snapshots = new();
    private readonly ConcurrentDictionary<string, SemaphoreSlim> _building = new();
    private readonly ILogger _log;
    /// <summary>Cancelled at shutdown, so a background refresh still running then ends quietly.</summary>
    private readonly CancellationTokenSource _stopping = new();

    /// <summary>Older than this a snapshot is not served even while a new one is computed.</summary>
    private const long MaxStaleMs = 60_000;

    public RankingService(IScoreStore store, ServerSettings settings, ILogger<RankingService> log)
    {
        _log = log;
        _store = store;
        _settings = settings;
        _clock = settings.Clock;
    }

    public async Task<IReadOnlyList<ScoreRow>> RankingAsync(string gameId, string uid, CancellationToken cancellationToken)
    {
        var now = _clock.GetUtcNow();
        var spans = RankingWindows.For(now);
        var shared = await SharedAsync(gameId, now, spans, cancellationToken);

        var own = new List<ScoreRow>();
        foreach (var best in await _store.BestOfDeviceAsync(gameId, uid, spans.Select(s => (s.FromMs, s.ToMs)).ToList(), cancellationToken))
            if (best is not null && own.TrueForAll(r => r.Id != best.Id)) own.Add(best);
        own.Sort(RankOrder);

        // Both lists are in ranking order: merge them, leaving out the asker's cached (maybe older) rows.
        var merged = new List<ScoreRow>(shared.Count + own.Count);
        var o = 0;
        foreach (var row in shared)
        {
            if (row.Uid == uid) continue;
            while (o < own.Count && RankOrder(own[o], row) < 0) merged.Add(own[o++]);
            merged.Add(row);
        }
        while (o < own.Count) merged.Add(own[o++]);
        // The own records stay even at the bound; the lowest-placed others make room for them.
        for (var i = merged.Count - 1; merged.Count > _settings.MaxRecords && i >= 0; i--)
            if (merged[i].Uid != uid) merged.RemoveAt(i);
        return merged;
    }

    private async Task<IReadOnlyList<ScoreRow>> SharedAsync(string gameId, DateTimeOffset now,
        IReadOnlyList<TimeSpanMs> spans, CancellationToken cancellationToken)
    {
        var nowMs = now.ToUnixTimeMilliseconds();
        var cacheMs = _settings.RankingCacheSeconds * 1000;
        if (cacheMs <= 0) return await ComputeAsync(gameId, spans, cancellationToken);

        var gate = _building.GetOrAdd(gameId, _ => new SemaphoreSlim(1, 1));
        if (_snapshots.TryGetValue(gameId, out var snapshot))
        {
            var age = nowMs - snapshot.TakenMs;
            if (age >= 0 && age < cacheMs) return snapshot.Rows;
            // Stale: one request refreshes it in the background, everyone meanwhile gets the last one,
            // so no player waits for a ranking to be computed.
            if (age < MaxStaleMs && gate.Wait(0))
            {
                _ = Task.Run(async () =>
                {
                    try
                    {
                        await BuildAsync(gameId, _stopping.Token);
                    }
                    catch (Exception) when (_stopping.IsCancellationRequested)
                    {
                        // the server is stopping and its store may already be closed
                    }
                    catch (Exception ex)
                    {
                        _log.LogWarning("Ranking of game {Game} not refreshed: {Error}", gameId, LogText.Of(ex));
                    }
                    finally
                    {
                        gate.Release();
                    }
                }, CancellationToken.None);
                return snapshot.Rows;
            }
            if (age < MaxStaleMs) return snapshot.Rows;
        }

        await gate.WaitAsync(cancellationToken);
        try
        {
            // Another request may have built it while this one waited.
            if (_snapshots.TryGetValue(gameId, out var built) && nowMs - built.TakenMs is >= 0 and < MaxStaleMs)
                return built.Rows;
            return await BuildAsync(gameId, cancellationToken);
        }
        finally
        {
            gate.Release();
        }
    }

    private async Task<IReadOnlyList<ScoreRow>> BuildAsync(string gameId, CancellationToken cancellationToken)
    {
        var now = _clock.GetUtcNow();
        var rows = await ComputeAsync(gameId, RankingWindows.For(now), cancellationToken);
        _snapshots[gameId] = new Snapshot(now.ToUnixTimeMilliseconds(), rows);
        return rows;
    }

    /// <summary>
    /// Each span's per-player bests, taken in turns from every span so that a short span (today) keeps
    /// its top places even when the month alone could fill the bound.
    /// </summary>
    private async Task<IReadOnlyList<ScoreRow>> ComputeAsync(string gameId, IReadOnlyList<TimeSpanMs> spans,
        CancellationToken cancellationToken)
    {
        var lists = new List<IReadOnlyList<ScoreRow>>();
        foreach (var span in spans)
            lists.Add(await _store.BestPerDeviceAsync(gameId, span.FromMs, span.ToMs, _settings.MaxRecords, cancellationToken));

        var taken = new Dictionary<long, ScoreRow>();
        var positions = new int[lists.Count];
        var progress = true;
        while (taken.Count < _settings.MaxRecords && progress)
        {
            progress = false;
            for (var k = 0; k < lists.Count && taken.Count < _settings.MaxRecords; k++)
            {
                var list = lists[k];
                while (positions[k] < list.Count && taken.ContainsKey(list[positions[k]].Id)) positions[k]++;
                if (positions[k] >= list.Count) continue;
                var row = list[positions[k]++];
                taken[row.Id] = row;
                progress = true;
            }
        }
        var result = taken.Values.ToList();
        result.Sort(RankOrder);
        return result;
    }

    public void Dispose() => _stopping.Cancel();

    public static int RankOrder(ScoreRow a, ScoreRow b)
    {
        var c = b.Score.CompareTo(a.Score);
        if (c != 0) return c;
        c = a.ReceivedMs.CompareTo(b.ReceivedMs);
        return c != 0 ? c : a.Id.CompareTo(b.Id);
    }
}
