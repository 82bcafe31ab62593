/*
 * Checks RankIndex against a plain dictionary that takes the same changes and is sorted at the
 * end. The index is first filled in bulk, then changed one entry at a time with expiry now and
 * then, and finally compared by count, range, lookup and rank. The seeds are fixed, so a failure
 * repeats.
 */
using Loftwick.Server.Scores;

namespace Loftwick.Server.Tests;

public sealed class RankIndexTests
{
    /// <summary>Random bests, replacements, stale changes and expiry against a plain sorted list.</summary>
    [Theory]
    [InlineData(1, 50)]
    [InlineData(2, 3000)]
    [InlineData(3, 20000)]
    public void Ranks_and_ranges_match_a_plain_sort_through_updates_stale_changes_and_expiry(int seed, int steps)
    {
        var random = new Random(seed);
        var index = new RankIndex();
        var model = new Dictionary<string, (RankKey Key, long Seq)>();
        // The rising id makes every key distinct, so sorting leaves no ties.
        long from = 0, id = 0;
        // Half of the start comes at once, as a server's first load does.
        var first = Enumerable.Range(0, steps / 2).Select(i => ($"p{random.Next(steps / 3 + 1)}",
            new RankKey(-random.Next(100), random.Next(1000), ++id), 1L)).ToList();
        index.SetMany(first, from);
        foreach (var (uid, key, seq) in first) model[uid] = (key, seq);

        for (var step = 0; step < steps; step++)
        {
            var uid = $"p{random.Next(steps / 3 + 1)}";
            // The number grows by one every four steps, less 0 to 2: step 40 gives 10 to 12.
            var seq = 2 + step / 4 - random.Next(3);        // now and then a change older than the one held
            var key = new RankKey(-random.Next(100), from + random.Next(1000), ++id);
            index.Set(uid, key, seq, from);
            // An equal number replaces the held key and a lower one is ignored: with 5 held, 5
            // wins and 4 does not.
            if (!model.TryGetValue(uid, out var held) || held.Seq <= seq) model[uid] = (key, seq);
            if (step % 97 == 0)
            {
                from += random.Next(30);
                index.Expire(from);
                // A key received exactly at the limit stays; only earlier ones go.
                foreach (var gone in model.Where(m => m.Value.Key.ReceivedMs < from).Select(m => m.Key).ToList()) model.Remove(gone);
            }
        }
        index.Expire(from);
        foreach (var gone in model.Where(m => m.Value.Key.ReceivedMs < from).Select(m => m.Key).ToList()) model.Remove(gone);

        var sorted = model.Values.Select(v => v.Key).Order().ToList();
        Assert.Equal(sorted.Count, index.Count);
        // Asking for five more than exist must return just those that exist.
        Assert.Equal(sorted, index.Range(1, sorted.Count + 5));
        foreach (var (uid, (key, _)) in model.Take(200))
        {
            Assert.True(index.TryGet(uid, out var held));
            Assert.Equal(key, held);
            Assert.Equal(sorted.IndexOf(key) + 1, index.RankOf(key));
        }
        var middle = Math.Max(1, sorted.Count / 2);
        // Ranks start at 1, so rank 20 means skipping 19 keys.
        Assert.Equal(sorted.Skip(middle - 1).Take(7), index.Range(middle, 7));
    }
}
