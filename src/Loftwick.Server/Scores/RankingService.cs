using System.Collections.Concurrent;
using Loftwick.Server.Store;

namespace Loftwick.Server.Scores;

/// <summary>
/// Builds ranking replies. The part every player shares (each player's best per span) is computed at most
/// once per cache period per game and shared; the asking device's own bests are read fresh every time, so
/// a player always finds the score just saved.
/// </summary>
public sealed class RankingService
{
    private sealed record Snapshot(long TakenMs, IReadOnlyList<ScoreRow> Rows);

    private readonly IScoreStore _store;
    private readonly ServerSettings _settings;
    private readonly TimeProvider _clock;
    private readonly ConcurrentDictionary<string, Snapshot> _snapshots = new();
    private readonly ConcurrentDictionary<string, SemaphoreSlim> _building = new();

    public RankingService(IScoreStore store, ServerSettings settings)
    {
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
        foreach (var span in spans)
        {
            var best = await _store.BestOfDeviceAsync(gameId, uid, span.FromMs, span.ToMs, cancellationToken);
            if (best is not null && own.TrueForAll(r => r.Id != best.Id)) own.Add(best);
        }

        var merged = new List<ScoreRow>(shared.Count + own.Count);
        merged.AddRange(own);
        foreach (var row in shared)
            if (row.Uid != uid) merged.Add(row);
        merged.Sort(RankOrder);
        // The own records stay even at the bound; the lowest-placed others make room for them.
        for (var i = merged.Count - 1; merged.Count > _settings.MaxRecords && i >= 0; i--)
            if (merged[i].Uid != uid) merged.RemoveAt(i);
        return merged;
    }

    private async Task<IReadOnlyList<ScoreRow>> SharedAsync(string gameId, DateTimeOffset now,
        IReadOnlyList<TimeSpanMs> spans, CancellationToken cancellationToken)
    {
        var nowMs = now.ToUnixTimeMilliseconds();
        if (Fresh(gameId, nowMs) is { } cached) return cached.Rows;

        var gate = _building.GetOrAdd(gameId, _ => new SemaphoreSlim(1, 1));
        await gate.WaitAsync(cancellationToken);
        try
        {
            // Another request may have built it while this one waited.
            if (Fresh(gameId, nowMs) is { } built) return built.Rows;
            var rows = await ComputeAsync(gameId, spans, cancellationToken);
            _snapshots[gameId] = new Snapshot(nowMs, rows);
            return rows;
        }
        finally
        {
            gate.Release();
        }
    }

    private Snapshot? Fresh(string gameId, long nowMs)
    {
        if (!_snapshots.TryGetValue(gameId, out var snapshot)) return null;
        var age = nowMs - snapshot.TakenMs;
        return age >= 0 && age < _settings.RankingCacheSeconds * 1000 ? snapshot : null;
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

    public static int RankOrder(ScoreRow a, ScoreRow b)
    {
        var c = b.Score.CompareTo(a.Score);
        if (c != 0) return c;
        c = a.ReceivedMs.CompareTo(b.ReceivedMs);
        return c != 0 ? c : a.Id.CompareTo(b.Id);
    }
}
