using System.Text;
using Loftwick.Desktop.Hosting;
using Loftwick.Game.Levels;
using Loftwick.Game.Levels.Daily;
using Loftwick.Game.Levels.Solver;

namespace Loftwick.Desktop.Tests.Game;

/// <summary>Today's daily level in the real window: from the home screen to a win and the embedded server's board.</summary>
public sealed class DailyWindowTests
{
    /// <summary>The solver's moves as taps on the blocks by name: columns never shift, so each keeps its name as it falls.</summary>
    private static IEnumerable<string> Taps(DailyPuzzle puzzle)
    {
        var layout = puzzle.Layout;
        var names = new List<string>[layout.Width];
        for (var x = 0; x < layout.Width; x++)
        {
            names[x] = new List<string>();
            for (var y = 0; y < layout.Height && layout[x, y] != LevelLayout.Empty; y++)
                names[x].Add(layout[x, y] == LevelLayout.DragonMark ? "D" : $"Block_{x}_{y}");
        }
        var board = BoardModel.Of(layout);
        foreach (var move in puzzle.Solution.Moves)
        {
            yield return names[move.Col][move.Row];
            var group = board.Groups().First(g => g.Contains((move.Col, move.Row)));
            foreach (var (col, row) in group.OrderByDescending(c => c.Row)) names[col].RemoveAt(row);
            foreach (var column in names)
                while (column.Count > 0 && column[0] == "D") column.RemoveAt(0);
            board = board.Pop(group);
        }
    }

    [SkippableFact]
    public void Today_s_level_is_won_in_the_window_and_shows_on_the_day_s_board()
    {
        ProgramRunner.RequireDisplay();
        using var run = new ProgramRunner();
        var shot = run.PathOf("daily.png");
        var puzzle = DailyLevel.For(DailyLevel.TodayUtc);
        Assert.DoesNotContain(puzzle.Solution.Moves, m => m.IsRocket);

        var script = new StringBuilder("""
            wait-frames 3
            tap DailyButton
            wait-for-scene Daily
            wait-for-text DailyBoardStatus "No one has won"
            tap DailyPlay
            wait-for-scene PlayLevel
            wait 1

            """);
        // time for the fall to settle; the level is judged a few seconds after the last pop
        foreach (var block in Taps(puzzle)) script.Append($"tap {block}\nwait 1.5\n");
        script.Append($"""
            wait-for-scene Daily 30
            wait-for-text DailyRow0 "1. Player  {puzzle.Solution.Moves.Count} taps"
            screenshot {shot}
            """);

        var path = run.PathOf("daily.script");
        File.WriteAllText(path, script.ToString());
        // a dozen taps and the level's judgement take a while on a loaded machine
        var result = run.Run(["--data-dir", run.DataDir, "--script", path, "--scene", "Home"], timeout: TimeSpan.FromMinutes(5));

        Assert.True(result.ExitCode == ExitCodes.Ok, result.ToString());
        Assert.True(PngImage.Load(shot).DistinctColours() > 300, "the daily screen looks blank");
    }
}
