using Loftwick.Game.Core;
using Loftwick.Game.Levels;
using Loftwick.Game.Levels.Solver;

namespace Loftwick.Game.Tests.Levels;

public sealed class SolverTests
{
    private static BoardModel Board(string text, string scene = "Test") => BoardModel.Of(LevelLayout.Parse(scene, text));

    [Theory]
    // taps alone
    [InlineData("board:\n. D\nR R\nG R", "Test", SolveOutcome.Won, "tap 1,0 (3)")]
    // the lone blocks never pop: nothing wins
    [InlineData("board:\n. D .\nR G R", "Test", SolveOutcome.NoWin, "")]
    // the reds never meet once the greens go: empty columns keep their neighbours apart
    [InlineData("board:\nD . . .\nR G G R", "Test", SolveOutcome.NoWin, "")]
    // stuck, but the unfired rocket keeps the level open: its shot up the dragon's column wins
    [InlineData("rocket: 0 2\nboard:\n. D .\nR G B", "Test", SolveOutcome.Won, "rocket at 1 (1 blocks)")]
    // a bonus level is lost once stuck, rocket or not
    [InlineData("rocket: 0 2\nboard:\n. D .\nR G B", "Unlock1", SolveOutcome.NoWin, "")]
    // there the rocket must fly while a group is left; the seam shot clears two columns
    [InlineData("rocket: 0 3\nboard:\nD D . .\nR G B B", "Unlock2", SolveOutcome.Won, "rocket at 0.5 (2 blocks)")]
    // taps win without the rocket, so the answer keeps it unfired
    [InlineData("rocket: 0 1\nboard:\n. D\nR R", "Test", SolveOutcome.Won, "tap 0,0 (2)")]
    public void The_solver_knows_taps_the_rocket_and_when_a_level_is_lost(string text, string scene, SolveOutcome outcome, string moves)
    {
        var result = LevelSolver.Search(Board(text, scene), 1000);

        Assert.Equal(outcome, result.Outcome);
        Assert.Equal(moves, string.Join("; ", result.Moves));
        var end = result.Moves.Aggregate(Board(text, scene), (b, m) => b.Apply(m));
        Assert.Equal(outcome == SolveOutcome.Won, end.IsWon);
    }

    /// <summary>The fewest moves by breadth-first search over every board: slow, plainly right, for small boards.</summary>
    private static int? Breadth(BoardModel start)
    {
        var seen = new HashSet<string> { start.Key };
        var layer = new List<BoardModel> { start };
        for (var depth = 0; layer.Count > 0; depth++)
        {
            if (layer.Any(b => b.IsWon)) return depth;
            layer = layer.SelectMany(b => b.Moves().Select(m => m.Next)).Where(n => seen.Add(n.Key)).ToList();
        }
        return null;
    }

    [Theory]
    // the greedy order pops the green pair under the dragon first, then needs two more; the fewest is two
    [InlineData("board:\n. D .\nR G R\nG G R\nR R B")]
    [InlineData("board:\nD . D\nR B R\nB R B\nR B R")]
    [InlineData("board:\n. D . .\nG R R G\nR G G R\nG R R G")]
    [InlineData("rocket: 0 3\nboard:\nD . . D\nR G B Y\nY B G R")]
    [InlineData("rocket: 1 2\nboard:\n. D D .\nR G B R\nR B G R")]
    [InlineData("board:\n. D .\nR G R")]
    public void The_fewest_moves_are_the_fewest_any_search_finds(string text)
    {
        var board = Board(text);
        var fewest = FewestMoves.Search(board, 100_000);

        var breadth = Breadth(board);
        Assert.Equal(breadth == null ? SolveOutcome.NoWin : SolveOutcome.Won, fewest.Outcome);
        if (breadth == null) return;
        Assert.Equal(breadth, fewest.Moves.Count);
        Assert.True(fewest.Moves.Aggregate(board, (b, m) => b.Apply(m)).IsWon);
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Every_shipped_level_has_a_fewest_win_no_longer_than_the_first_win_found(string level)
    {
        var board = BoardModel.Of(LevelLibrary.Load(level));
        var fewest = FewestMoves.Search(board);
        var first = LevelSolver.Search(board, LevelSolver.DefaultNodeLimit);

        Assert.Equal(SolveOutcome.Won, fewest.Outcome);
        Assert.InRange(fewest.Moves.Count, FewestMoves.LowerBound(board), first.Moves.Count);
        Assert.True(fewest.Moves.Aggregate(board, (b, m) => b.Apply(m)).IsWon);
    }

    public static TheoryData<string> ShippedLevels => new(LevelLibrary.SceneNames.Concat(LevelPacks.AllLevels));

    // The dragon stands on a purple block whose only match is far across the board, so nothing wins, and the
    // rest offers a great many boards.
    private const string Hard = "board:\n. R G B Y R G P\n. R G B Y R G B\n. G B Y R G B Y\nD G B Y R G B Y\nP Y R G B Y R G";

    [Fact]
    public void A_search_past_its_node_limit_gives_up_instead_of_saying_no_win()
    {
        var result = LevelSolver.Search(Board(Hard), 50);

        Assert.Equal(SolveOutcome.GaveUp, result.Outcome);
        Assert.Empty(result.Moves);
        Assert.Equal(50, result.Nodes);
    }

    [Fact]
    public async Task The_game_s_searches_stop_at_the_node_limit_of_its_settings()
    {
        var world = new Loftwick.Engine.Runtime.EngineWorld(new Loftwick.Engine.Runtime.WorldOptions());
        Assert.Equal(GameSettings.DefaultSolverNodeLimit, LevelSolver.NodeLimitOf(world));
        world.Services.Set(new GameSettings { SolverNodeLimit = 30 });

        var result = await LevelSolver.SearchAsync(world, Board(Hard));

        Assert.Equal((SolveOutcome.GaveUp, 30L), (result.Outcome, result.Nodes));
    }

    [Fact]
    public async Task The_search_runs_off_the_calling_thread_reports_progress_and_stops_when_cancelled()
    {
        // the first report holds the search until the call has returned: a search on the calling thread never lets it
        var returned = new ManualResetEventSlim();
        var heldUntilReturned = false;
        var seen = new List<long>();
        var progress = new SyncProgress(n =>
        {
            lock (seen)
            {
                if (seen.Count == 0) heldUntilReturned = returned.Wait(TimeSpan.FromSeconds(30));
                seen.Add(n);
            }
        });
        var search = LevelSolver.SearchAsync(Board(Hard), 20_000, progress);
        returned.Set();
        var done = await search;
        Assert.True(heldUntilReturned, "the search ran on the calling thread");
        Assert.Equal(done.Nodes, seen[^1]);
        Assert.True(seen.Count > 1, "progress comes while the search runs, not only at its end");

        using var cts = new CancellationTokenSource();
        var slow = new SyncProgress(_ => cts.Cancel());
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => LevelSolver.SearchAsync(Board(Hard), 1_000_000, slow, cts.Token));
    }

    /// <summary>Reports on the search's own thread, at once (the framework's progress posts to the thread pool).</summary>
    [Fact]
    public async Task A_board_check_stops_the_search_it_no_longer_needs_and_answers_each_later_board()
    {
        var check = new BoardCheck();
        check.Ask(Board(Hard), int.MaxValue);
        var dropped = check.Pending!;
        check.Ask(Board("board:\n. D\nR R\nG R"), 1000);
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => dropped.WaitAsync(TimeSpan.FromSeconds(30)));
        await check.Pending!;
        Assert.True(check.Poll());
        Assert.Equal(SolveOutcome.Won, check.Answer!.Outcome);

        // each later question (a finished search's source used again) gets its own answer
        foreach (var (text, outcome) in new[] { ("board:\n. D .\nR G R", SolveOutcome.NoWin), ("board:\n. D\nR R", SolveOutcome.Won) })
        {
            check.Ask(Board(text), 1000);
            await check.Pending!;
            Assert.True(check.Poll());
            Assert.Equal(outcome, check.Answer!.Outcome);
        }
    }

    private sealed class SyncProgress(Action<long> report) : IProgress<long>
    {
        public void Report(long value) => report(value);
    }
}
