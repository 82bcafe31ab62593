using System.Globalization;
using System.Text;
using Loftwick.Engine.Logging;
using Loftwick.Game.Art;
using Loftwick.Game.Levels.Solver;

namespace Loftwick.Game.Levels.Daily;

/// <summary>
/// One level a day, the same for every player: the UTC date seeds our own generator, a board is drawn from
/// it, and the solver must win it inside the difficulty band before it is handed out; otherwise the next
/// attempt of that date is drawn. Nothing but the date decides the level.
/// </summary>
public static class DailyLevel
{
    public const string SceneName = "Daily";

    /// <summary>How the day is written in the level's title (the screen shows it in the player's language).</summary>
    public const string TitleDateFormat = "d MMM yyyy";

    public static readonly DailyBand Band = new(MinTaps: 7, MaxTaps: 14, MaxGroup: 12, MaxMeanGroup: 5.0);

    /// <summary>Boards one attempt may cost the solver; an attempt it cannot settle in that is simply redrawn.</summary>
    public const int AttemptNodeLimit = 800;

    private const int MaxAttempts = 400;

    public static DateOnly TodayUtc => DateOnly.FromDateTime(DateTime.UtcNow);

    public static DailyPuzzle For(DateOnly date)
    {
        var day = (ulong)(date.Year * 10000 + date.Month * 100 + date.Day);
        DailyPuzzle? winnable = null;
        for (var attempt = 0; attempt < MaxAttempts; attempt++)
        {
            var text = Compose(new SeededRandom(day << 20 | (uint)attempt), date);
            var layout = LevelLayout.Parse(SceneName, text);
            var solution = LevelSolver.Search(BoardModel.Of(layout), AttemptNodeLimit);
            if (!solution.Won) continue;
            var puzzle = new DailyPuzzle(date, attempt, text, layout, solution);
            if (Band.Holds(solution)) return puzzle;
            winnable ??= puzzle;
        }
        // Not seen over years of dates; a winnable level is still better than none.
        if (winnable != null)
        {
            Log.Warn($"Daily level {date:yyyy-MM-dd}: no attempt fell inside the difficulty band; using attempt {winnable.Attempt}.");
            return winnable;
        }
        Log.Error($"Daily level {date:yyyy-MM-dd}: no winnable attempt; using the spare level.");
        var spare = LevelLayout.Parse(SceneName, SpareText);
        return new DailyPuzzle(date, -1, SpareText, spare, LevelSolver.Search(BoardModel.Of(spare), AttemptNodeLimit));
    }

    private const string SpareText = "title: Spare Day\nmusic: meadow\nboard:\n. D . D\nR G G B\nR R B B\n";

    private static string Compose(SeededRandom rng, DateOnly date)
    {
        var width = rng.Between(6, LevelLayout.MaxWidth);
        var height = rng.Between(7, 10);
        var palette = Shuffled(rng, BlockColors.Letters.ToCharArray())[..rng.Between(4, 5)];
        var dragons = Shuffled(rng, Enumerable.Range(0, width).ToArray())[..rng.Between(3, 4)];

        var cells = new char[width, height];
        var heights = new int[width];
        for (var x = 0; x < width; x++)
        {
            var blocks = rng.Between(Math.Max(1, height - 4), height);
            if (dragons.Contains(x)) blocks = Math.Min(blocks, height - 1);
            heights[x] = blocks;
            for (var y = 0; y < height; y++) cells[x, y] = LevelLayout.Empty;
            for (var y = 0; y < blocks; y++)
            {
                // neighbours repeat often enough to make groups, not so often that one tap clears the board
                if (y > 0 && rng.Chance(25)) cells[x, y] = cells[x, y - 1];
                else if (x > 0 && y < heights[x - 1] && rng.Chance(25)) cells[x, y] = cells[x - 1, y];
                else cells[x, y] = palette[rng.Next(palette.Length)];
            }
            if (dragons.Contains(x)) cells[x, blocks] = LevelLayout.DragonMark;
        }

        var text = new StringBuilder();
        text.Append("title: ").Append(date.ToString(TitleDateFormat, CultureInfo.InvariantCulture)).Append('\n');
        text.Append("music: ").Append(GameSounds.MusicNames[rng.Next(GameSounds.MusicNames.Count)]).Append('\n');
        return text.Append(LevelLayout.BoardText(cells)).ToString();
    }

    private static T[] Shuffled<T>(SeededRandom rng, T[] items)
    {
        for (var i = items.Length - 1; i > 0; i--)
        {
            var j = rng.Next(i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
        return items;
    }
}
