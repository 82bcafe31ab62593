using System.Diagnostics;
using Loftwick.Game.Levels;
using Loftwick.Game.Levels.Packs;
using Loftwick.Game.Levels.Solver;

namespace Loftwick.Bench.Game;

/// <summary>
/// The difficulty curve: per level, the fewest moves, the share of random games won and the share of random
/// moves that walk into a dead end. `packs` makes the level packs again from their seed (and writes their
/// files with --write); `curve` rates every shipped level.
/// </summary>
internal static class CurveBench
{
    public static void Packs(bool write)
    {
        var clock = Stopwatch.StartNew();
        var packs = PackMaker.Make(progress: Console.WriteLine);
        Console.WriteLine($"made {packs.Sum(p => p.Count)} levels from seed {LevelPacks.Seed} in {clock.Elapsed.TotalSeconds:0.0} s");
        foreach (var pack in packs)
        {
            PrintHeader();
            foreach (var level in pack) Print(level.Name, level.Rating, level.Rocket);
        }
        if (!write) return;
        // into the repository's content, not the copy beside the bench
        var folder = Path.Combine(RepositoryRoot(), "content", "levels");
        foreach (var level in packs.SelectMany(p => p))
            File.WriteAllText(Path.Combine(folder, level.Name + ".txt"), level.Text);
        Console.WriteLine($"written to {folder}");
    }

    public static void Curve()
    {
        PrintHeader();
        foreach (var name in LevelLibrary.SceneNames.Concat(LevelPacks.AllLevels))
        {
            if (!File.Exists(LevelLibrary.PathOf(name))) continue;
            var layout = LevelLibrary.Load(name);
            var rating = LevelRating.Rate(BoardModel.Of(layout));
            if (rating == null) Console.WriteLine($"  {name,-9} no win found");
            else Print(name, rating, layout.Rocket != null);
        }
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Loftwick.sln"))) return dir.FullName;
        throw new InvalidOperationException("run it from the repository: Loftwick.sln was not found above the bench");
    }

    private static void PrintHeader() => Console.WriteLine($"  {"level",-9} {"fewest",6} {"random wins",11} {"dead ends",9} {"difficulty",10}");

    private static void Print(string name, LevelRating r, bool rocket) =>
        Console.WriteLine($"  {name,-9} {r.Fewest,6} {r.RandomWins,11:P0} {r.DeadEnds,9:P0} {r.Difficulty,10:0.0}{(rocket ? "  rocket" : "")}");
}
