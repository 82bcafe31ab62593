using System.Collections.Concurrent;
using Loftwick.Server.Core;
using Loftwick.Server.Logging;
using Loftwick.Server.Store;

namespace Loftwick.Server.Scores;

/// <summary>
/// The daily boards that still take results (yesterday, today and tomorrow in UTC) held in memory in ranking
/// order like the main boards: loaded once, brought up to date from the store's numbered changes by one
/// catch-up at a time, a rank found in microseconds instead of counting everyone ahead. Older days are read
/// from the store as they stand.
/// </summary>
public sealed class DailyBoards : IAsyncDisposable
{
    private sealed class Board(string gameId, string day)
    {
        public readonly string GameId = gameId;
        public readonly string Day = day;
        public RankIndex Index = new();
        public Dictionary<string, DailyRow> Rows = new(StringComparer.Ordinal);
        public Dictionary<long, string> Players = [];
        public long Synced;
        public long SyncedAtMs = long.MinValue;
        public volatile bool Loaded;
        public readonly SemaphoreSlim Loading = new(1, 1);
        public CatchUpFlight? Flight;
    }

    private readonly IDailyStore? _daily;
    private readonly ServerSettings _settings;
    private readonly ILogger _log;
    private readonly ConcurrentDictionary<(string, string), Board> _boards = new();
    private readonly CancellationTokenSource _stopping = new();

    private IDailyStore Store => _daily ?? throw new InvalidOperationException("the store keeps no daily boards");

    public DailyBoards(IScoreStore store, ServerSettings settings, ILogger<DailyBoards> log)
    {
        _daily = store as IDailyStore;
        _settings = settings;
        _log = log;
    }

    /// <summary>How long a reader waits for a catch-up before it is served the board as it stands.</summary>
    internal TimeSpan CatchUpWait { get; set; } = TimeSpan.FromMilliseconds(100);

    /// <summary>More changes than this to catch up with, and the board is read afresh instead.</summary>
    internal int ReloadAbove { get; set; } = 50_000;

    /// <summary>The day's first <paramref name="top"/> results with their ranks, and the asker's own after them when further down.</summary>
    public async Task<List<(DailyRow Row, long Rank)>> RankingAsync(string gameId, string day, string uid, int top,
        CancellationToken cancellationToken)
    {
        var now = _settings.Clock.GetUtcNow();
        var today = DateOnly.FromDateTime(now.UtcDateTime);
        var date = DateOnly.ParseExact(day, DailyForm.DayFormat, System.Globalization.CultureInfo.InvariantCulture);
        if (date < today.AddDays(-1)) return await FromStoreAsync(gameId, day, uid, top, cancellationToken);
        Forget(today);

        var board = _boards.GetOrAdd((gameId, day), key => NewBoard(key.Item1, key.Item2));
        var nowMs = now.ToUnixTimeMilliseconds();
        if (!board.Loaded)
        {
            await board.Loading.WaitAsync(cancellationToken);
            try
            {
                if (!board.Loaded)
                {
                    await ReloadAsync(board, cancellationToken);
                    lock (board) board.SyncedAtMs = nowMs;
                    board.Loaded = true;
                }
            }
            finally
            {
                board.Loading.Release();
            }
        }
        else
        {
            long syncedAt;
            lock (board) syncedAt = board.SyncedAtMs;
            var cacheMs = _settings.RankingCacheSeconds * 1000;
            var due = cacheMs <= 0 || nowMs - syncedAt >= cacheMs || nowMs < syncedAt;
            if (!due || !await board.Flight!.WaitAsync(CatchUpWait, cancellationToken))
            {
                // The asker's own result is as current as any change.
                var own = await Store.DailyChangesAsync(gameId, day, 0, uid, cancellationToken: cancellationToken)
                    .WaitAsync(_settings.StoreGuard, cancellationToken);
                lock (board) Apply(board, own);
            }
        }

        lock (board)
        {
            var list = new List<(DailyRow, long)>(top + 1);
            var keys = board.Index.Range(1, top);
            var ownShown = false;
            for (var i = 0; i < keys.Count; i++)
            {
                var row = board.Rows[board.Players[keys[i].ScoreId]];
                ownShown |= row.Uid == uid;
                list.Add((row, i + 1));
            }
            if (!ownShown && board.Index.TryGet(uid, out var key)) list.Add((board.Rows[uid], board.Index.RankOf(key)));
            return list;
        }
    }

    /// <summary>A day that no longer takes results, as the store holds it.</summary>
    private async Task<List<(DailyRow, long)>> FromStoreAsync(string gameId, string day, string uid, int top, CancellationToken cancellationToken)
    {
        var rows = await Store.DailyTopAsync(gameId, day, top, cancellationToken).WaitAsync(_settings.StoreGuard, cancellationToken);
        var records = rows.Select((r, i) => (r, (long)i + 1)).ToList();
        if (!rows.Any(r => r.Uid == uid) &&
            await Store.DailyPlaceAsync(gameId, day, uid, cancellationToken).WaitAsync(_settings.StoreGuard, cancellationToken) is { } own)
            records.Add(own);
        return records;
    }

    /// <summary>Boards of days that no longer take results leave memory.</summary>
    private void Forget(DateOnly today)
    {
        if (_boards.Count <= 3) return;
        var oldest = today.AddDays(-1).ToString(DailyForm.DayFormat, System.Globalization.CultureInfo.InvariantCulture);
        foreach (var key in _boards.Keys)
            if (string.CompareOrdinal(key.Item2, oldest) < 0) _boards.TryRemove(key, out _);
    }

    private Board NewBoard(string gameId, string day)
    {
        var board = new Board(gameId, day);
        board.Flight = new CatchUpFlight(token => CatchUpAsync(board, token),
            ex => _log.LogWarning("Daily board {Game} {Day} not caught up: {Error}", gameId, day, LogText.Of(ex)), _stopping.Token);
        return board;
    }

    /// <summary>Fewest taps first, then the higher score, then the earlier result, then a fixed order of players.</summary>
    private static RankKey KeyOf(DailyRow row) =>
        new(((long)row.Taps << 32) + (int.MaxValue - row.Score), row.ReceivedMs, PlayerNumber(row.Uid));

    /// <summary>A stable 63-bit number for a device id (FNV-1a), the last tie-break and the key back to the row.</summary>
    private static long PlayerNumber(string uid)
    {
        var hash = 14695981039346656037UL;
        foreach (var c in uid)
        {
            hash ^= c;
            hash *= 1099511628211UL;
        }
        return (long)(hash >> 1);
    }

    private static void Apply(Board board, IReadOnlyList<DailyRow> changes)
    {
        foreach (var row in changes)
        {
            if (board.Rows.TryGetValue(row.Uid, out var held) && held.Seq > row.Seq) continue;
            board.Rows[row.Uid] = row;
            var key = KeyOf(row);
            board.Players[key.ScoreId] = row.Uid;
            board.Index.Set(row.Uid, key, row.Seq, long.MinValue);
            board.Synced = Math.Max(board.Synced, row.Seq);
        }
    }

    private async Task CatchUpAsync(Board board, CancellationToken cancellationToken)
    {
        var nowMs = _settings.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        long synced;
        lock (board) synced = board.Synced;
        var changes = await Store.DailyChangesAsync(board.GameId, board.Day, synced, null, ReloadAbove + 1, cancellationToken)
            .WaitAsync(_settings.StoreGuard, cancellationToken);
        if (changes.Count > ReloadAbove) await ReloadAsync(board, cancellationToken);
        else
        {
            var sorted = changes.OrderBy(c => c.Seq).ToList();
            for (var i = 0; i < sorted.Count;)
            {
                // A chunk ends between two transactions, so readers only ever see whole ones.
                var end = Math.Min(sorted.Count, i + 4096);
                while (end < sorted.Count && sorted[end].Seq == sorted[end - 1].Seq) end++;
                var chunk = sorted.GetRange(i, end - i);
                lock (board) Apply(board, chunk);
                i = end;
            }
        }
        lock (board) board.SyncedAtMs = Math.Max(board.SyncedAtMs, nowMs);
    }

    /// <summary>The whole board read and sorted beside the one in use, then put in its place at once.</summary>
    private async Task ReloadAsync(Board board, CancellationToken cancellationToken)
    {
        var all = await Store.DailyChangesAsync(board.GameId, board.Day, 0, cancellationToken: cancellationToken)
            .WaitAsync(_settings.StoreGuard, cancellationToken);
        var index = new RankIndex();
        var rows = new Dictionary<string, DailyRow>(all.Count, StringComparer.Ordinal);
        var players = new Dictionary<long, string>(all.Count);
        var keys = new List<(string, RankKey, long)>(all.Count);
        long synced = 0;
        foreach (var row in all)
        {
            rows[row.Uid] = row;
            var key = KeyOf(row);
            players[key.ScoreId] = row.Uid;
            keys.Add((row.Uid, key, row.Seq));
            synced = Math.Max(synced, row.Seq);
        }
        index.SetMany(keys, long.MinValue);
        lock (board)
        {
            (board.Index, board.Rows, board.Players) = (index, rows, players);
            board.Synced = Math.Max(board.Synced, synced);
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Not disposed: a catch-up still winding down may look at its token.
        await _stopping.CancelAsync();
    }
}
