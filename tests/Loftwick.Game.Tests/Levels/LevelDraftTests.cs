/*
 * Checks the level editor's draft, from painting cells to undo, rule problems and the layout it
 * turns into, and then the background check that says whether a draft can be won. Most draft tests
 * build a board with Painted, apply tools to it and compare the board text that Grid cuts out of
 * ToText. The last two tests drive DraftCheck instead: Ask starts a search, Wait blocks until it
 * has an answer, and StatusText holds the words shown for it.
 */
using Loftwick.Game.Levels;
using Loftwick.Game.Levels.Daily;
using Loftwick.Game.Levels.Editor;
using Loftwick.Game.Levels.Solver;

namespace Loftwick.Game.Tests.Levels;

public sealed class LevelDraftTests
{
    /// <summary>A draft painted from rows written top first, as in a level file.</summary>
    private static LevelDraft Painted(params string[] rows)
    {
        // The width comes from the first row alone, so the rows passed in must be equally long and
        // there must be at least one.
        var d = new LevelDraft(rows[0].Length, rows.Length);
        for (var r = 0; r < rows.Length; r++)
            for (var x = 0; x < rows[r].Length; x++)
            {
                var c = rows[r][x];
                // Row 0 of a draft is the bottom one, so the first text row gets the highest y: of
                // three rows, r = 0 lands on y = 2.
                var y = rows.Length - 1 - r;
                if (c == 'D') d.Apply(EditorTool.Dragon, x, y);
                else if (c != '.') d.Apply(EditorTool.Block(c), x, y);
            }
        return d;
    }

    /// <summary>
    /// Cutting at the board heading keeps title, music and rocket lines out of the comparison.
    /// </summary>
    private static string Grid(LevelDraft d) => d.ToText().Split("board:\n")[1];

    [Fact]
    public void A_drag_undoes_as_one_edit_and_redo_brings_it_back()
    {
        var d = new LevelDraft(4, 3);
        // The four Apply calls inside the stroke make one undo step and the dragon after it makes
        // a second, which is why two undos empty the board and the third returns false.
        d.BeginStroke();
        for (var x = 0; x < 4; x++) d.Apply(EditorTool.Block('R'), x, 0);
        d.EndStroke();
        d.Apply(EditorTool.Dragon, 1, 1);
        var painted = Grid(d);

        Assert.True(d.Undo());
        Assert.Equal(". . . .\n. . . .\nR R R R\n", Grid(d));
        Assert.True(d.Undo());
        Assert.Equal(". . . .\n. . . .\n. . . .\n", Grid(d));
        Assert.False(d.Undo());
        Assert.True(d.Redo());
        Assert.True(d.Redo());
        Assert.Equal(painted, Grid(d));
        // a new edit after an undo drops what could have been redone
        d.Undo();
        // The undo just before leaves the dragon waiting to be redone, so CanRedo would still be
        // true without this edit.
        d.Apply(EditorTool.Block('G'), 3, 1);
        Assert.False(d.CanRedo);
    }

    [Fact]
    public void Painting_the_same_cell_again_or_outside_the_board_is_no_edit()
    {
        var d = new LevelDraft(2, 2);
        Assert.True(d.Apply(EditorTool.Block('b'), 0, 0));
        // Colour letters ignore case, so 'B' over 'b' changes nothing and returns false.
        Assert.False(d.Apply(EditorTool.Block('B'), 0, 0));
        Assert.False(d.Apply(EditorTool.Block('B'), 2, 0));
        Assert.False(d.Apply(EditorTool.Block('B'), 0, -1));
        // One undo uses up the history, which shows that the three refused calls recorded no step.
        d.Undo();
        Assert.False(d.CanUndo);
    }

    [Fact]
    public void Empty_leaves_a_gap_the_eraser_closes_it()
    {
        var gap = Painted("D", "G", "R");
        // Empty clears the cell and leaves the column standing above it, while Eraser below
        // removes the cell and drops the green block and the dragon by one row.
        gap.Apply(EditorTool.Empty, 0, 0);
        Assert.Equal("D\nG\n.\n", Grid(gap));

        var erased = Painted("D", "G", "R");
        erased.Apply(EditorTool.Eraser, 0, 0);
        Assert.Equal(".\nD\nG\n", Grid(erased));
    }

    [Fact]
    public void The_rail_ends_go_to_columns_and_the_same_end_again_takes_the_rail_away()
    {
        var d = Painted("D..", "RRG");
        // With no rail yet, placing the start at column 1 puts the other end at the last column,
        // 2. The end may then lie left of the start, giving (1, 0), and only the column counts:
        // row 5 is above this two-row board and is still accepted.
        d.Apply(EditorTool.RailStart, 1, 0);
        Assert.Equal((1, 2), d.Rocket);
        d.Apply(EditorTool.RailEnd, 0, 5);
        Assert.Equal((1, 0), d.Rocket);
        Assert.Contains("rocket: 1 0\n", d.ToText());
        d.Apply(EditorTool.RailEnd, 0, 0);
        Assert.Null(d.Rocket);
    }

    /// <summary>
    /// The numbers are the column and the row counted from the bottom, so a dragon in the top row
    /// of three is at row 2. A problem of the whole board, such as having no dragon, is reported at
    /// -1, -1.
    /// </summary>
    public static TheoryData<string[], int, int, string> Broken => new()
    {
        { ["D..", "...", "RR."], 0, 2, "floats" },
        { ["R..", "D..", "GG."], 0, 2, "stands on a dragon" },
        { ["...", "...", "D.R"], 0, 0, "on the floor" },
        { ["...", ".B.", "RRG"], -1, -1, "Add a dragon" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_rule_is_named_at_the_cell_that_breaks_it(string[] rows, int col, int row, string text)
    {
        var problems = Painted(rows).Problems();

        // Single also proves that one broken rule is not reported twice or at a second cell.
        var p = Assert.Single(problems);
        Assert.Equal((col, row), (p.Col, p.Row));
        Assert.Contains(text, p.Text);
    }

    [Fact]
    public void A_draft_that_keeps_the_rules_loads_as_the_same_level_and_back()
    {
        var d = Painted("D...", "RY.D", "RGGB");
        // The title is trimmed and loses its '#' and line break.
        d.SetTitle("  Tall #order\n");
        d.NextMusic();
        d.Apply(EditorTool.RailStart, 0, 0);
        Assert.Empty(d.Problems());

        var layout = d.ToLayout("Mine");
        Assert.Equal("Tall order", layout.Title);
        Assert.Equal(d.Music, layout.Music);
        // Columns are read from the floor up and end at their top cell: column 0 has R, R and the
        // dragon, and column 2 is just "G" because the cells above it are empty.
        Assert.Equal(new[] { "RRD", "GY", "G", "BD" }, layout.Columns);
        Assert.Equal(d.ToText(), LevelDraft.From(layout).ToText());
    }

    [Fact]
    public void Shrinking_the_board_past_the_rail_is_a_problem_not_a_crash_and_growing_brings_the_cells_back()
    {
        var d = Painted("D..", "RRG");
        d.Apply(EditorTool.RailStart, 0, 0);
        // The rail runs from column 0 to 2, and a board two wide ends at column 1. The cells of
        // the cut column are kept, so the G returns when the width does.
        d.Resize(2, 2);
        Assert.Contains(d.Problems(), p => p.Text.Contains("rocket"));
        d.Resize(3, 2);
        Assert.Empty(d.Problems());
        Assert.Equal("D . .\nR R G\n", Grid(d));
    }

    /// <summary>A full 8 x 11 board of five colours, dragons on every other column: far more boards than a second's search.</summary>
    private static readonly string Hard = HardBoard();

    private static string HardBoard()
    {
        // The fixed seed gives the same board on each run, so the cases that use it do not vary.
        var rng = new SeededRandom(42);
        var rows = new List<string>();
        for (var y = LevelLayout.MaxHeight - 1; y >= 0; y--)
        {
            var row = "";
            for (var x = 0; x < LevelLayout.MaxWidth; x++)
                row += y == LevelLayout.MaxHeight - 1 ? (x % 2 == 1 ? 'D' : '.') : "RGBYP"[rng.Next(5)];
            rows.Add(row);
        }
        return "board:\n" + string.Join("\n", rows) + "\n";
    }

    /// <summary>
    /// Each row is a level, the expected status, the node limit and the time budget in
    /// milliseconds. The two cases that give up each set one limit to 1 and leave the other
    /// generous, so it is clear which one stopped the search.
    /// </summary>
    public static TheoryData<string, string, int, int> Answers => new()
    {
        { "title: t\nboard:\nD .\nR R\n", "Winnable in 1 tap", LevelSolver.DefaultNodeLimit, 20_000 },
        { "title: t\nboard:\nD . .\nR G R\n", "No win found", LevelSolver.DefaultNodeLimit, 20_000 },
        // out of boards, and out of time: both say so rather than "no win"
        { "title: t\nboard:\nD . . D\nR R G G\nG G R R\n", "Gave up: too many ways to try", 1, 20_000 },
        { Hard, "Gave up: too many ways to try", int.MaxValue, 1 },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_live_check_answers_winnable_no_win_or_gave_up(string level, string status, int nodeLimit, int budgetMs)
    {
        using var check = new DraftCheck(nodeLimit, TimeSpan.FromMilliseconds(budgetMs));
        check.Ask(LevelLayout.Parse("Draft", level));
        Assert.True(check.Wait(TimeSpan.FromSeconds(20)));
        Assert.Equal(status, check.StatusText);
    }

    [Fact]
    public void A_new_board_cancels_the_search_of_the_one_before()
    {
        using var check = new DraftCheck(LevelSolver.DefaultNodeLimit);
        check.Ask(LevelLayout.Parse("Draft", Hard));
        // This holds only while the search is still running, hence the board that takes far longer
        // than the gap between two calls.
        Assert.Equal("Checking...", check.StatusText);
        check.Ask(LevelLayout.Parse("Draft", "board:\nD .\nR R\n"));
        // The wait covers the second board; had the first search not been dropped, its answer
        // could stand here instead.
        Assert.True(check.Wait(TimeSpan.FromSeconds(20)));
        Assert.Equal("Winnable in 1 tap", check.StatusText);
    }
}
