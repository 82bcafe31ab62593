using System.Globalization;
using System.Text;
using Loftwick.Game.Art;
using Loftwick.Game.Levels.Daily;
using Loftwick.Game.Levels.Solver;

namespace Loftwick.Game.Levels.Packs;

/// <summary>
/// Makes the level packs: a pool of boards drawn from a seed in three sizes, each proven winnable and rated,
/// ordered by difficulty; each pack takes twenty from its own stretch of that order, so the curve rises within
/// a pack and every pack starts easier than the one before it ended. Some levels of each pack have the rocket.
/// </summary>
public static class PackMaker
{
    /// <summary>A made level: its scene name, its file text and its rating.</summary>
    public sealed record Made(string Name, string Text, LevelRating Rating, bool Rocket);

    private sealed record Shape(int MinWidth, int MaxWidth, int MinHeight, int MaxHeight, int MinColours, int MaxColours, int MinDragons, int MaxDragons);

    private static readonly Shape[] Shapes =
    [
        new(5, 6, 5, 7, 3, 4, 2, 3),
        new(6, 7, 6, 9, 4, 5, 2, 3),
        new(7, 8, 8, 10, 4, 5, 3, 4),
    ];

    // where each pack's twenty levels lie in the pool's difficulty order, as shares of it
    private static readonly (double From, double To)[] Stretches = [(0.02, 0.55), (0.25, 0.80), (0.45, 0.99)];

    private static readonly string[] Titles =
    [
        "Soft Landing", "Two Hops", "Easy Drop", "Warm Up", "Small Steps", "Quiet Wall", "Little Tower",
        "Side by Side", "Pebbles", "Gentle Slope", "Stacked", "Hidden Pair", "Long Way Down", "Crossing",
        "Tight Fit", "Tall Order", "Knotted", "Patchwork", "Steep Climb", "Last Light",
    ];

    /// <summary>The three packs, made from the seed with a pool of this many boards per size.</summary>
    public static IReadOnlyList<IReadOnlyList<Made>> Make(ulong seed = LevelPacks.Seed, int poolPerShape = 120, Action<string>? progress = null)
    {
        var pool = new List<(string Board, bool Rocket, LevelRating Rating)>();
        var seen = new HashSet<string>();
        for (var s = 0; s < Shapes.Length; s++)
        {
            var rng = new SeededRandom(seed * 31 + (ulong)s);
            for (var attempt = 0; pool.Count < (s + 1) * poolPerShape && attempt < poolPerShape * 40; attempt++)
            {
                var rocket = rng.Chance(25);
                var board = Compose(rng, Shapes[s], rocket);
                if (!seen.Add(board)) continue;
                var layout = LevelLayout.Parse("Pack", board);
                if (LevelRating.Rate(BoardModel.Of(layout)) is not { } rating || rating.Fewest < 2) continue;
                pool.Add((board, rocket, rating));
            }
            progress?.Invoke($"size {s + 1}: {pool.Count} boards in the pool");
        }
        var ordered = pool.OrderBy(p => p.Rating.Difficulty).ThenBy(p => p.Board, StringComparer.Ordinal).ToList();
        var taken = new HashSet<int>();
        var packs = new List<IReadOnlyList<Made>>();
        for (var p = 0; p < LevelPacks.Count; p++)
        {
            var (from, to) = Stretches[p];
            var picks = new List<int>();
            for (var i = 0; i < LevelPacks.LevelsPerPack; i++)
            {
                var at = (int)Math.Round((from + (to - from) * i / (LevelPacks.LevelsPerPack - 1)) * (ordered.Count - 1));
                // every fifth level from the fourth on flies the rocket: the nearest rocket board to its place
                var wantRocket = i % 5 == 3;
                picks.Add(Nearest(ordered, taken, at, wantRocket));
            }
            var levels = picks.Select(i => ordered[i]).OrderBy(l => l.Rating.Difficulty).ThenBy(l => l.Board, StringComparer.Ordinal).ToList();
            packs.Add(levels.Select((l, i) => new Made(LevelPacks.SceneName(p + 1, i + 1),
                $"title: {Titles[i]}\nmusic: {GameSounds.MusicNames[(p + i) % GameSounds.MusicNames.Count]}\n{l.Board}", l.Rating, l.Rocket)).ToList());
        }
        return packs;
    }

    private static int Nearest(List<(string Board, bool Rocket, LevelRating Rating)> ordered, HashSet<int> taken, int at, bool rocket)
    {
        for (var d = 0; d < ordered.Count; d++)
            foreach (var i in new[] { at + d, at - d })
                if (i >= 0 && i < ordered.Count && !taken.Contains(i) && (!rocket || ordered[i].Rocket))
                {
                    taken.Add(i);
                    return i;
                }
        return rocket ? Nearest(ordered, taken, at, false) : throw new InvalidOperationException("the pool has too few boards");
    }

    /// <summary>A board in the level file's form (the rocket line, then the board): columns of blocks with dragons on some.</summary>
    private static string Compose(SeededRandom rng, Shape shape, bool rocket)
    {
        var width = rng.Between(shape.MinWidth, shape.MaxWidth);
        var height = rng.Between(shape.MinHeight, shape.MaxHeight);
        var letters = BlockColors.Letters.ToCharArray();
        for (var i = letters.Length - 1; i > 0; i--)
        {
            var j = rng.Next(i + 1);
            (letters[i], letters[j]) = (letters[j], letters[i]);
        }
        var palette = letters[..rng.Between(shape.MinColours, shape.MaxColours)];
        var dragons = new HashSet<int>();
        var want = rng.Between(shape.MinDragons, Math.Min(shape.MaxDragons, width));
        while (dragons.Count < want) dragons.Add(rng.Next(width));

        var cells = new char[width, height];
        var heights = new int[width];
        for (var x = 0; x < width; x++)
        {
            var blocks = rng.Between(Math.Max(1, height - 3), dragons.Contains(x) ? height - 1 : height);
            heights[x] = blocks;
            for (var y = 0; y < height; y++) cells[x, y] = LevelLayout.Empty;
            for (var y = 0; y < blocks; y++)
            {
                // neighbours repeat often enough to make groups, not so often that one tap clears the board
                if (y > 0 && rng.Chance(30)) cells[x, y] = cells[x, y - 1];
                else if (x > 0 && y < heights[x - 1] && rng.Chance(30)) cells[x, y] = cells[x - 1, y];
                else cells[x, y] = palette[rng.Next(palette.Length)];
            }
            if (dragons.Contains(x)) cells[x, blocks] = LevelLayout.DragonMark;
        }

        var text = new StringBuilder();
        if (rocket)
        {
            var lo = rng.Next(Math.Max(1, width - 2));
            text.Append(CultureInfo.InvariantCulture, $"rocket: {lo} {Math.Min(width - 1, lo + rng.Between(2, width - 1))}\n");
        }
        return text.Append(LevelLayout.BoardText(cells)).ToString();
    }
}
