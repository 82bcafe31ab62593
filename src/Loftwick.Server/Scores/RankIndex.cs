namespace Loftwick.Server.Scores;

/// <summary>
/// One board's bests in ranking order, in memory: a rank is found in a few microseconds where counting the
/// players ahead in the database walks as many index entries as the rank. Kept in sorted blocks (a rank
/// adds up the sizes of the blocks before), one key per player; bests that leave the board's window are
/// dropped by time, in receipt order. Not thread-safe: its owner locks.
/// </summary>
public sealed class RankIndex
{
    private const int BlockSize = 512;

    private readonly List<List<RankKey>> _blocks = [];
    private readonly Dictionary<string, (RankKey Key, long Seq)> _players = new(StringComparer.Ordinal);
    private readonly PriorityQueue<(string Uid, long ScoreId), long> _byReceipt = new();

    public int Count => _players.Count;

    /// <summary>Sets the player's best unless what is held is already as new (same or later transaction).</summary>
    public void Set(string uid, RankKey key, long seq, long fromMs)
    {
        if (_players.TryGetValue(uid, out var held))
        {
            if (held.Seq > seq) return;
            if (held.Key == key)
            {
                _players[uid] = (key, seq);
                return;
            }
            Remove(held.Key);
        }
        if (key.ReceivedMs < fromMs)
        {
            _players.Remove(uid);
            return;
        }
        _players[uid] = (key, seq);
        Insert(key);
        _byReceipt.Enqueue((uid, key.ScoreId), key.ReceivedMs);
        // Replaced bests stay queued until their time comes; a month of saves would pile up.
        if (_byReceipt.Count > 2 * _players.Count + 1024)
        {
            _byReceipt.Clear();
            foreach (var (player, (held2, _)) in _players) _byReceipt.Enqueue((player, held2.ScoreId), held2.ReceivedMs);
        }
    }

    /// <summary>Many bests at once; into an empty index they are sorted once instead of placed one by one.</summary>
    public void SetMany(IReadOnlyList<(string Uid, RankKey Key, long Seq)> bests, long fromMs)
    {
        if (_players.Count > 0 || bests.Count < BlockSize)
        {
            foreach (var (uid, key, seq) in bests) Set(uid, key, seq, fromMs);
            return;
        }
        foreach (var (uid, key, seq) in bests)
        {
            if (key.ReceivedMs < fromMs) continue;
            if (_players.TryGetValue(uid, out var held) && held.Seq > seq) continue;
            _players[uid] = (key, seq);
        }
        var keys = new List<RankKey>(_players.Count);
        foreach (var (uid, (key, _)) in _players)
        {
            keys.Add(key);
            _byReceipt.Enqueue((uid, key.ScoreId), key.ReceivedMs);
        }
        keys.Sort();
        for (var i = 0; i < keys.Count; i += BlockSize)
            _blocks.Add(keys.GetRange(i, Math.Min(BlockSize, keys.Count - i)));
    }

    /// <summary>Drops every best received before <paramref name="fromMs"/>.</summary>
    public void Expire(long fromMs)
    {
        while (_byReceipt.TryPeek(out var item, out var receivedMs) && receivedMs < fromMs)
        {
            _byReceipt.Dequeue();
            if (_players.TryGetValue(item.Uid, out var held) && held.Key.ScoreId == item.ScoreId)
            {
                Remove(held.Key);
                _players.Remove(item.Uid);
            }
        }
    }

    public bool TryGet(string uid, out RankKey key)
    {
        var found = _players.TryGetValue(uid, out var held);
        key = held.Key;
        return found;
    }

    /// <summary>1 for the first place.</summary>
    public long RankOf(RankKey key)
    {
        long before = 0;
        foreach (var block in _blocks)
        {
            if (block[^1].CompareTo(key) < 0)
            {
                before += block.Count;
                continue;
            }
            var at = block.BinarySearch(key);
            return before + (at >= 0 ? at : ~at) + 1;
        }
        return before + 1;
    }

    /// <summary>The keys from rank <paramref name="first"/> on (1-based), at most <paramref name="count"/>.</summary>
    public List<RankKey> Range(long first, int count)
    {
        var keys = new List<RankKey>(Math.Max(0, count));
        var skip = Math.Max(0, first - 1);
        foreach (var block in _blocks)
        {
            if (keys.Count >= count) break;
            if (skip >= block.Count)
            {
                skip -= block.Count;
                continue;
            }
            for (var i = (int)skip; i < block.Count && keys.Count < count; i++) keys.Add(block[i]);
            skip = 0;
        }
        return keys;
    }

    private void Insert(RankKey key)
    {
        if (_blocks.Count == 0)
        {
            _blocks.Add([key]);
            return;
        }
        var b = Math.Min(BlockFor(key), _blocks.Count - 1);
        var block = _blocks[b];
        var at = block.BinarySearch(key);
        block.Insert(at >= 0 ? at : ~at, key);
        if (block.Count > BlockSize * 2)
        {
            var tail = block.GetRange(BlockSize, block.Count - BlockSize);
            block.RemoveRange(BlockSize, block.Count - BlockSize);
            _blocks.Insert(b + 1, tail);
        }
    }

    private void Remove(RankKey key)
    {
        var b = BlockFor(key);
        if (b == _blocks.Count) return;
        var block = _blocks[b];
        var at = block.BinarySearch(key);
        if (at < 0) return;
        block.RemoveAt(at);
        if (block.Count == 0) _blocks.RemoveAt(b);
    }

    /// <summary>The first block whose last key is not below <paramref name="key"/> (the count when none is).</summary>
    private int BlockFor(RankKey key)
    {
        int lo = 0, hi = _blocks.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (_blocks[mid][^1].CompareTo(key) < 0) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
