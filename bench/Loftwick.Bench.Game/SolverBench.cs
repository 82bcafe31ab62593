/*
 * Measures how long the level solver takes on several kinds of board and prints the figures. Run
 * warms the solver up, then goes through shipped levels, daily levels and random full boards, and
 * at last plays whole levels in a headless world. The static parts hand boards straight to the
 * solver or to the editor's check, while AfterEachMove reads its boards from the running physics.
 * Timed gives medians for single boards and Percentile sums up the larger sets.
 */
using System.Diagnostics;
using System.Numerics;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Hosting;
using Loftwick.Engine.Runtime;
using Loftwick.Game.Art;
using Loftwick.Game.Core;
using Loftwick.Game.Game;
using Loftwick.Game.Levels;
using Loftwick.Game.Levels.Daily;
using Loftwick.Game.Levels.Editor;
using Loftwick.Game.Levels.Solver;
using Loftwick.Game.Scenes;

namespace Loftwick.Bench.Game;

/// <summary>
/// The solver's answer times: each shipped level from its start, the daily levels of a year, full 8 x 11
/// boards as the editor may see them, and the settled boards of the largest level after each winning move,
/// read from the physics as a hint or the dead-end check would read them, at both the game's node limit and
/// the hint's (off the main thread, as the game asks).
/// </summary>
internal static class SolverBench
{
    private static readonly int Limit = GameSettings.DefaultSolverNodeLimit;
    private static readonly int HintLimit = GameSettings.DefaultHintNodeLimit;

    public static void Run()
    {
        Console.WriteLine($"Solver answer times at the node limit of {Limit:N0} boards (median of 5 runs each; goals: editor 1000 ms, hint and dead-end 100 ms)");
        Warm();
        ShippedLevels();
        DailyYear();
        FullBoards();
        EditorChecks();
        var levels = LevelLibrary.SceneNames.Select(LevelLibrary.Load).ToList();
        // Size is counted as blocks plus dragons; with equal sizes the first in the library's
        // order wins, since the sort is stable.
        AfterEachMove(levels.OrderByDescending(l => l.BlockCount + l.DragonCount).First(), "the largest");
        // Ranking by difficulty searches every level once more just to choose one, so a smoke run
        // stops before it.
        if (Smoke.On) return;
        AfterEachMove(levels.OrderByDescending(l => LevelSolver.Search(BoardModel.Of(l), Limit).Nodes).First(), "the hardest to solve");
    }

    /// <summary>
    /// Lets the runtime compile the search before anything is timed, so the first level listed does
    /// not carry that cost.
    /// </summary>
    private static void Warm()
    {
        for (var i = 0; i < Smoke.Of(3, 1); i++) LevelSolver.Search(BoardModel.Of(LevelLibrary.Load("Level9")), Limit);
    }

    /// <summary>
    /// Searches the same board several times and returns the median time with the result of the
    /// last search. A null limit means the game's limit. With offMainThread the time also holds the
    /// hand-over to the other thread and back, because the caller blocks until the answer is there.
    /// </summary>
    private static (SolveResult Result, double Ms) Timed(BoardModel board, int? limit = null, bool offMainThread = false)
    {
        var times = new List<double>();
        SolveResult? result = null;
        for (var i = 0; i < Smoke.Of(5, 1); i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            result = offMainThread ? LevelSolver.SearchAsync(board, limit ?? Limit).GetAwaiter().GetResult() : LevelSolver.Search(board, limit ?? Limit);
            times.Add(Timing.Ms(Stopwatch.GetTimestamp() - t0));
        }
        return (result!, Timing.Median(times));
    }

    private static void ShippedLevels()
    {
        Console.WriteLine("  shipped levels, from the start:");
        // Outside a smoke run the bound is int.MaxValue, so Take lets the whole list through.
        foreach (var name in LevelLibrary.SceneNames.Take(Smoke.Of(int.MaxValue)))
        {
            var layout = LevelLibrary.Load(name);
            var (r, ms) = Timed(BoardModel.Of(layout));
            Console.WriteLine($"    {name,-8} {layout.Width}x{layout.Height,-3} {r.Outcome,-6} {r.Moves.Count,3} moves {r.Nodes,9:N0} boards {ms,9:0.000} ms");
        }
    }

    /// <summary>
    /// Times making a day's level and solving it apart, since making one already includes solver
    /// runs of its own. The dates run on from the first of January, one a pass.
    /// </summary>
    private static void DailyYear()
    {
        var make = new List<double>();
        var solve = new List<double>();
        var attempts = new List<int>();
        var start = new DateOnly(2027, 1, 1);
        for (var i = 0; i < Smoke.Of(365); i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            var day = DailyLevel.For(start.AddDays(i));
            make.Add(Timing.Ms(Stopwatch.GetTimestamp() - t0));
            // Attempt counts from zero, so a level accepted on its first draw adds 1 to the mean.
            attempts.Add(day.Attempt + 1);
            t0 = Stopwatch.GetTimestamp();
            LevelSolver.Search(BoardModel.Of(day.Layout), Limit);
            solve.Add(Timing.Ms(Stopwatch.GetTimestamp() - t0));
        }
        Console.WriteLine($"  daily levels of 2027 (365): solve p50 {Percentile(solve, 50),7:0.000} ms, p95 {Percentile(solve, 95),7:0.000} ms, max {solve.Max(),7:0.000} ms");
        Console.WriteLine($"    making one (draws until solver-proven in the band): p50 {Percentile(make, 50),6:0.0} ms, p95 {Percentile(make, 95),6:0.0} ms, max {make.Max(),6:0.0} ms; attempts mean {attempts.Average():0.0}, max {attempts.Max()}");
    }

    /// <summary>Full 8 x 11 boards of random colours with four dragons: the editor's hardest everyday case, at both limits.</summary>
    /// <summary>The editor's own check on the same boards: the game's node limit and its time budget, as the player waits for it.</summary>
    private static void EditorChecks()
    {
        // The seed and the order of draws match those in FullBoards, so both methods judge the
        // same boards. A change to the drawing in one must be made in the other too.
        var rng = new SeededRandom(42);
        var times = new List<double>();
        var outcomes = new Dictionary<SolveOutcome, int>();
        for (var n = 0; n < Smoke.Of(60); n++)
        {
            // Cycles through 3, 4, 5 and 6 colours as n goes up.
            var colours = 3 + n % 4;
            var rows = new string[11];
            var cols = new char[8][];
            for (var x = 0; x < 8; x++)
            {
                var c = new char[11];
                // Even columns get 10 blocks with an empty cell on top, odd ones 11. The top cell
                // of an odd column is drawn and then overwritten by the dragon; that spare draw
                // keeps the random sequence in step with FullBoards.
                for (var y = 0; y < c.Length; y++) c[y] = y < (x % 2 == 0 ? 10 : 11) ? BlockColors.Letters[rng.Next(colours)] : LevelLayout.Empty;
                if (x % 2 == 1) c[10] = LevelLayout.DragonMark;
                cols[x] = c;
            }
            // Columns are filled from the bottom up, but the text lists the top row first: y = 10
            // goes to rows[0] and y = 0 to rows[10].
            for (var y = 0; y < 11; y++) rows[10 - y] = string.Concat(cols.Select(c => c[y]));
            using var check = new DraftCheck(Limit);
            var t0 = Stopwatch.GetTimestamp();
            // Parsing the text falls inside the timed span, together with the check and the wait
            // for it.
            check.Ask(LevelLayout.Parse("Bench", "board:\n" + string.Join("\n", rows) + "\n"));
            check.Wait(TimeSpan.FromSeconds(30));
            times.Add(Timing.Ms(Stopwatch.GetTimestamp() - t0));
            outcomes[check.Result!.Outcome] = outcomes.GetValueOrDefault(check.Result.Outcome) + 1;
        }
        Console.WriteLine($"  the editor's check on them (game limit and a {DraftCheck.DefaultTimeBudget.TotalMilliseconds:0} ms budget): p50 {Percentile(times, 50),7:0.0} ms, p95 {Percentile(times, 95),7:0.0} ms, max {times.Max(),7:0.0} ms; "
            + string.Join(", ", outcomes.OrderBy(o => o.Key).Select(o => $"{o.Key} {o.Value}")));
    }

    private static void FullBoards()
    {
        foreach (var (limit, what) in new[] { (Limit, "game limit"), (HintLimit, "hint limit") })
        {
            // Seeded anew for each limit, so both limits are measured on identical boards and
            // their outcomes can be compared.
            var rng = new SeededRandom(42);
            var times = new List<double>();
            var outcomes = new Dictionary<SolveOutcome, int>();
            for (var n = 0; n < Smoke.Of(60); n++)
            {
                var colours = 3 + n % 4;
                var cols = new string[8];
                for (var x = 0; x < 8; x++)
                {
                    var c = new char[x % 2 == 0 ? 10 : 11];
                    for (var y = 0; y < c.Length; y++) c[y] = BlockColors.Letters[rng.Next(colours)];
                    // Only odd columns reach 11 cells, which gives four dragons a board. Even
                    // columns stay at 10 and need no empty mark here.
                    if (c.Length == 11) c[10] = LevelLayout.DragonMark;
                    cols[x] = new string(c);
                }
                var t0 = Stopwatch.GetTimestamp();
                var r = LevelSolver.Search(new BoardModel(cols), limit);
                times.Add(Timing.Ms(Stopwatch.GetTimestamp() - t0));
                outcomes[r.Outcome] = outcomes.GetValueOrDefault(r.Outcome) + 1;
            }
            Console.WriteLine($"  full random 8x11 boards (60, 3-6 colours), {what} {limit,7:N0}: p50 {Percentile(times, 50),7:0.0} ms, p95 {Percentile(times, 95),7:0.0} ms, max {times.Max(),7:0.0} ms; "
                + string.Join(", ", outcomes.OrderBy(o => o.Key).Select(o => $"{o.Key} {o.Value}")));
        }
    }

    /// <summary>
    /// Plays the solver's winning moves in a real scene and, before each one, times the solver on
    /// the board as the physics left it. The level must be solvable, as the move list is used
    /// without a null check.
    /// </summary>
    private static void AfterEachMove(LevelLayout layout, string which)
    {
        var moves = LevelSolver.Solve(layout)!;
        var world = new EngineWorld(new WorldOptions { RandomSeed = 1 });
        GameContext.World = world;
        var host = new HeadlessHost(world);
        LevelLibrary.Register(world.Scenes, LevelScene.Build);
        world.Scenes.LoadNow(layout.Name);
        host.Step();
        Settle(world, host);
        Console.WriteLine($"  {layout.Name} ({which}, {layout.BlockCount} blocks), the settled board read from the physics after each winning move;");
        Console.WriteLine($"    game limit {Limit:N0} | hint limit {HintLimit:N0}, asked off the main thread (goal: answer or \"gave up\" within 100 ms):");
        var worst = 0.0;
        // Runs one pass more than there are moves: a level won in 10 moves prints boards 0 to 10,
        // and the last pass leaves before it would tap.
        for (var i = 0; i <= Math.Min(moves.Count, Smoke.Of(int.MaxValue)); i++)
        {
            var board = LiveBoardReader.Read(world, layout);
            var (r, ms) = Timed(board);
            var (h, hms) = Timed(board, HintLimit, offMainThread: true);
            worst = Math.Max(worst, hms);
            // Exactly 100 ms still counts as in time. Giving up within the goal passes too,
            // because the player gets an answer either way.
            var verdict = hms <= 100 ? (h.Outcome == SolveOutcome.GaveUp ? "gave up in time" : "in time") : "LATE";
            Console.WriteLine($"    after {i,2} moves: {board.Blocks,3} blocks {board.Dragons} dragons  {r.Outcome,-6} {r.Nodes,9:N0} boards {ms,9:0.000} ms | {h.Outcome,-6} {h.Nodes,7:N0} boards {hms,8:0.000} ms  {verdict}");
            if (i == moves.Count) break;
            // From here on the board would no longer follow the solver's line without the shot, so
            // the level ends at this point.
            if (moves[i].IsRocket)
            {
                Console.WriteLine($"    move {i + 1} is the rocket's shot; the bench taps only");
                break;
            }
            var cam = Camera.Main(world)!;
            // Moves name cells of the layout; the camera turns the cell's world position into the
            // screen point the tap needs.
            var p = cam.WorldToScreenPoint(LevelScene.CellPosition(layout, moves[i].Col, moves[i].Row));
            host.TapAt(new Vector2(p.X, p.Y));
            Settle(world, host);
        }
        Console.WriteLine($"    slowest hint-limit answer {worst:0.000} ms, {worst / 100:0.00}x the 100 ms goal");
    }

    /// <summary>
    /// Steps until the board is at rest and no status update is running, or for 900 frames at most,
    /// so a board that keeps moving cannot hang the bench. A world without a manager passes the
    /// second test.
    /// </summary>
    private static void Settle(World world, HeadlessHost host)
    {
        for (var f = 0; f < 900 && !(LiveBoardReader.IsSettled(world) && world.FindFirst<GamePlayManager>() is not { _updatingStatus: true }); f++) host.Step();
    }

    /// <summary>
    /// Nearest rank, without interpolation: for 365 values p50 is ceil(182.5) - 1 = index 182 and
    /// p95 is ceil(346.75) - 1 = index 346. The list must not be empty.
    /// </summary>
    private static double Percentile(List<double> values, int p)
    {
        var s = values.OrderBy(v => v).ToList();
        return s[Math.Min(s.Count - 1, (int)Math.Ceiling(p / 100.0 * s.Count) - 1)];
    }
}
