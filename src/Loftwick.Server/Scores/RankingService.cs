using System.Collections.Concurrent;
using Loftwick.Server.Core;
using Loftwick.Server.Logging;
using Loftwick.Server.Store;

namespace Loftwick.Server.Scores;

/// <summary>
/// Builds ranking replies: per board the top places and, around the asker's own best, the places just above
/// and below it, with ranks counting players. The boards' order is held in memory per game (see
/// <see cref="RankIndex"/>) and brought up to date from the store's numbered changes before every reply (one
/// catch-up at a time for all readers, see <see cref="CatchUpFlight"/>), so saves made through any server on
/// the same database show at once; with a ranking cache period it catches up at most once per period. Where
/// a reply does not wait for a catch-up, the asker's own bests are read fresh. Records are read from the store
/// once and then kept until a change names them again (a rename).
/// </summary>
public sealed class RankingService : IAsyncDisposable
{
    private sealed class GameBoards(string gameId)
    {
        public readonly string GameId = gameId;
        public RankIndex[] Boards = [new(), new(), new()];
        public long Synced;
        public long SyncedAtMs = long.MinValue;
        public volatile bool Loaded;
        public readonly SemaphoreSlim Loading = new(1, 1);
        public CatchUpFlight? Flight;
    }

    private readonly IScoreStore _store;
    private readonly ServerSettings _settings;
    private readonly TimeProvider _clock;
    private readonly ConcurrentDictionary<string, GameBoards> _games = new();
    private readonly SemaphoreSlim _sweeping = new(1, 1);
    private readonly ConcurrentDictionary<long, ScoreRow> _rows = new();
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
        var nowMs = now.ToUnixTimeMilliseconds();
        var windows = PeriodWindow.For(now);
        SweepIfDue(nowMs, windows);
        var game = await SyncAsync(gameId, uid, nowMs, windows, cancellationToken);

        // Which records to send, with their ranks, read off the boards under the game's lock.
        var ranks = new Dictionary<long, long?[]>();
        void Mark(long scoreId, int board, long rank)
        {
            if (!ranks.TryGetValue(scoreId, out var r)) ranks[scoreId] = r = new long?[windows.Length];
            r[board] = rank;
        }
        lock (game)
        {
            for (var k = 0; k < windows.Length; k++)
            {
                var board = game.Boards[k];
                board.Expire(windows[k].FromMs);
                var top = board.Range(1, _settings.TopRecords);
                for (var i = 0; i < top.Count; i++) Mark(top[i].ScoreId, k, i + 1);
                if (!board.TryGet(uid, out var own)) continue;
                var rank = board.RankOf(own);
                var from = Math.Max(1, rank - _settings.AroundRecords);
                var around = board.Range(from, (int)(rank - from) + 1 + _settings.AroundRecords);
                for (var i = 0; i < around.Count; i++) Mark(around[i].ScoreId, k, from + i);
            }
        }

        var rows = await RowsAsync(ranks.Keys, cancellationToken);
        var list = rows.Select(row => new BoardEntry(row, ranks[row.Id])).ToList();
        list.Sort((a, b) => RankOrder(a.Row, b.Row));
        // The own records stay even at the bound; the lowest-placed others make room for them.
        for (var i = list.Count - 1; list.Count > _settings.MaxRecords && i >= 0; i--)
            if (list[i].Row.Uid != uid) list.RemoveAt(i);
        return list;
    }

    /// <summary>
    /// Records by id. A stored record never changes, so those read once are kept (the top places are in every
    /// reply); the store is asked only for the others. The keeping is bounded: past it, it starts afresh.
    /// </summary>
    private async Task<List<ScoreRow>> RowsAsync(ICollection<long> ids, CancellationToken cancellationToken)
    {
        var rows = new List<ScoreRow>(ids.Count);
        List<long>? missing = null;
        foreach (var id in ids)
        {
            if (_rows.TryGetValue(id, out var row)) rows.Add(row);
            else (missing ??= []).Add(id);
        }
        if (missing is null) return rows;
        var read = await _store.RowsByIdAsync(missing, cancellationToken).WaitAsync(_settings.StoreGuard, cancellationToken);
        // The dictionary's own count takes all its locks; a counter of additions does not.
        if (Interlocked.Add(ref _keptRows, read.Count) > KeptRows)
        {
            Interlocked.Exchange(ref _keptRows, read.Count);
            _rows.Clear();
        }
        foreach (var row in read)
        {
            _rows.TryAdd(row.Id, row);
            rows.Add(row);
        }
        return rows;
    }

    private const int KeptRows = 100_000;
    private int _keptRows;

    /// <summary>The game's boards, loaded once and then brought up to date with the store's changes.</summary>
    private async Task<GameBoards> SyncAsync(string gameId, string uid, long nowMs, PeriodWindow[] windows,
        CancellationToken cancellationToken)
    {
        var game = _games.GetOrAdd(gameId, NewGame);
        if (await LoadAsync(game, nowMs, cancellationToken)) return game;

        long syncedAt;
        lock (game) syncedAt = game.SyncedAtMs;
        var cacheMs = _settings.RankingCacheSeconds * 1000;
        var due = cacheMs <= 0 || nowMs - syncedAt >= cacheMs || nowMs < syncedAt;
        // One catch-up at a time for every reader: one that starts after this request came, so it holds every
        // save acknowledged before. A reader that cannot wait for it is served the boards as they stand.
        if (due && await game.Flight!.WaitAsync(CatchUpWait, cancellationToken)) return game;
        // Only the asker's own bests are read; they are as current as any change.
        var own = await _store.ChangesAsync(gameId, 0, uid, cancellationToken: cancellationToken)
            .WaitAsync(_settings.StoreGuard, cancellationToken);
        lock (game) Apply(game, own, windows, updateSynced: false);
        return game;
    }

    private GameBoards NewGame(string gameId)
    {
        var game = new GameBoards(gameId);
        game.Flight = new CatchUpFlight(token => CatchUpAsync(game, token),
            ex => _log.LogWarning("Boards of game {Game} not caught up: {Error}", gameId, LogText.Of(ex)), _stopping.Token);
        return game;
    }

    /// <summary>Reads the game's boards unless they are held already; true when this call read them.</summary>
    private async Task<bool> LoadAsync(GameBoards game, long nowMs, CancellationToken cancellationToken)
    {
        if (game.Loaded) return false;
        await game.Loading.WaitAsync(cancellationToken);
        try
        {
            if (game.Loaded) return false;
            await ReloadAsync(game, cancellationToken);
            lock (game) game.SyncedAtMs = nowMs;
            game.Loaded = true;
            return true;
        }
        finally
        {
            game.Loading.Release();
        }
    }

    /// <summary>
    /// The boards of every game the store holds, read before the first request, so that it is not the one to
    /// wait for a board of millions to load.
    /// </summary>
    public async Task PreloadAsync(CancellationToken cancellationToken)
    {
        if (_store is not SqlScoreStore sql) return;
        foreach (var gameId in await sql.GamesAsync(MaxPreloaded, cancellationToken))
            await LoadAsync(_games.GetOrAdd(gameId, NewGame), _clock.GetUtcNow().ToUnixTimeMilliseconds(), cancellationToken);
    }

    private const int MaxPreloaded = 100;

    /// <summary>How long a reader waits for a catch-up before it is served the boards as they stand.</summary>
    internal TimeSpan CatchUpWait { get; set; } = TimeSpan.FromMilliseconds(100);

    /// <summary>More changes than this to catch up with, and the board is read afresh instead.</summary>
    internal int ReloadAbove { get; set; } = 50_000;

    /// <summary>Changes applied under the game's lock at a time, so readers are served between them.</summary>
    private const int ApplyChunk = 4096;

    /// <summary>Told of every catch-up: game, changes read, time taken, whether it failed (the metrics).</summary>
    internal Action<string, int, TimeSpan, bool>? CatchUpObserved { get; set; }

    /// <summary>Players on each game's day, week and month boards as held now.</summary>
    internal IEnumerable<(string GameId, int[] Sizes)> BoardSizes()
    {
        foreach (var (gameId, game) in _games)
        {
            int[] sizes;
            lock (game) sizes = [game.Boards[0].Count, game.Boards[1].Count, game.Boards[2].Count];
            yield return (gameId, sizes);
        }
    }

    private async Task CatchUpAsync(GameBoards game, CancellationToken cancellationToken)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var read = 0;
        try
        {
            read = await CatchUpOnceAsync(game, cancellationToken);
        }
        catch
        {
            CatchUpObserved?.Invoke(game.GameId, read, System.Diagnostics.Stopwatch.GetElapsedTime(started), true);
            throw;
        }
        CatchUpObserved?.Invoke(game.GameId, read, System.Diagnostics.Stopwatch.GetElapsedTime(started), false);
    }

    /// <summary>One catch-up; returns the changes it read.</summary>
    private async Task<int> CatchUpOnceAsync(GameBoards game, CancellationToken cancellationToken)
    {
        var now = _clock.GetUtcNow();
        long synced;
        lock (game) synced = game.Synced;
        var changes = await _store.ChangesAsync(game.GameId, synced, null, ReloadAbove + 1, cancellationToken)
            .WaitAsync(_settings.StoreGuard, cancellationToken);
        if (changes.Count > ReloadAbove)
        {
            // Replaying a long backlog change by change costs more than sorting the whole board once.
            _log.LogInformation("Board of game {Game} read afresh: more than {Count} changes behind", game.GameId, ReloadAbove);
            await ReloadAsync(game, cancellationToken);
        }
        else
        {
            var windows = PeriodWindow.For(now);
            var sorted = changes.OrderBy(c => c.Seq).ToList();
            for (var i = 0; i < sorted.Count;)
            {
                // A chunk ends between two transactions, so readers only ever see whole ones.
                var end = Math.Min(sorted.Count, i + ApplyChunk);
                while (end < sorted.Count && sorted[end].Seq == sorted[end - 1].Seq) end++;
                var chunk = sorted.GetRange(i, end - i);
                lock (game) Apply(game, chunk, windows);
                i = end;
            }
        }
        var nowMs = now.ToUnixTimeMilliseconds();
        lock (game) game.SyncedAtMs = Math.Max(game.SyncedAtMs, nowMs);
        return changes.Count;
    }

    /// <summary>The whole board read and sorted beside the boards in use, then put in their place at once.</summary>
    private async Task ReloadAsync(GameBoards game, CancellationToken cancellationToken)
    {
        var all = await _store.ChangesAsync(game.GameId, 0, null, cancellationToken: cancellationToken)
            .WaitAsync(_settings.StoreGuard, cancellationToken);
        var fresh = new GameBoards(game.GameId);
        Apply(fresh, all, PeriodWindow.For(_clock.GetUtcNow()));
        lock (game)
        {
            game.Boards = fresh.Boards;
            game.Synced = Math.Max(game.Synced, fresh.Synced);
        }
    }

    private void Apply(GameBoards game, IReadOnlyList<BestChange> changes, PeriodWindow[] windows, bool updateSynced = true)
    {
        if (changes.Count == 0) return;
        // A renamed record comes back as a change of its own id: the kept copy has the old name.
        if (!_rows.IsEmpty)
            foreach (var c in changes) _rows.TryRemove(c.ScoreId, out _);
        for (var k = 0; k < windows.Length; k++)
        {
            var period = (long)windows[k].Period;
            var batch = new List<(string, RankKey, long)>();
            foreach (var c in changes)
                if (c.Period == period) batch.Add((c.Uid, new RankKey(c.NegScore, c.ReceivedMs, c.ScoreId), c.Seq));
            game.Boards[k].SetMany(batch, windows[k].FromMs);
        }
        // Every change numbered up to the highest seen is in: numbers become visible in their order.
        if (updateSynced) game.Synced = Math.Max(game.Synced, changes.Max(c => c.Seq));
    }

    /// <summary>
    /// Bests whose record has left a window are replaced by the player's next best inside it (or dropped).
    /// Started from the request path (at most once a second) so that every server on a shared database keeps
    /// the boards current without a clock of its own, but run beside it: a month's turn replaces every best
    /// at once, which no reply should wait for. Its changes reach the boards like any save's.
    /// </summary>
    private void SweepIfDue(long nowMs, PeriodWindow[] windows)
    {
        var last = Interlocked.Read(ref _sweptMs);
        // The first request always sweeps: the bests may have aged while no server ran.
        if (last != long.MinValue && nowMs >= last && nowMs - last < SweepEveryMs) return;
        if (_stopping.IsCancellationRequested || !_sweeping.Wait(0)) return;
        Interlocked.Exchange(ref _sweptMs, nowMs);
        _sweep = Task.Run(async () =>
        {
            try
            {
                while (!_stopping.IsCancellationRequested &&
                       await _store.SweepAsync(windows, _stopping.Token).WaitAsync(_settings.StoreGuard, _stopping.Token) > 0)
                {
                    // Each pass replaces a bounded number: keep going until none is left.
                }
            }
            catch (Exception ex) when (ex is not OperationCanceledException || !_stopping.IsCancellationRequested)
            {
                // A best out of its window is never shown, only missing its successor until the next sweep.
                _log.LogWarning("Boards not swept: {Error}", LogText.Of(ex));
            }
            catch (OperationCanceledException)
            {
                // stopping
            }
            finally
            {
                _sweeping.Release();
            }
        });
    }

    private Task _sweep = Task.CompletedTask;
    private readonly CancellationTokenSource _stopping = new();

    /// <summary>Completes when the sweep running now (if any) has finished.</summary>
    internal Task SweepDone => _sweep;

    /// <summary>Stops a running sweep before the store it writes to goes away.</summary>
    public async ValueTask DisposeAsync()
    {
        await _stopping.CancelAsync();
        try
        {
            await _sweep;
        }
        catch (Exception)
        {
            // already logged or cancelled
        }
        _stopping.Dispose();
    }

    public static int RankOrder(ScoreRow a, ScoreRow b)
    {
        var c = b.Score.CompareTo(a.Score);
        if (c != 0) return c;
        c = a.ReceivedMs.CompareTo(b.ReceivedMs);
        return c != 0 ? c : a.Id.CompareTo(b.Id);
    }
}
