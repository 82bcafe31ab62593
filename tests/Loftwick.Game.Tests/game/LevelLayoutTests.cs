/*
 * Checks level text from parsing to play: what a good file turns into, how a bad one is reported
 * and what the player then sees. The parser tests hand text straight to LevelLayout.Parse; the
 * file tests go through LevelLayout.Load, or point LevelLibrary.ContentFolder at a folder of their
 * own and load the scene in a headless game. The last two tests read the shipped levels and the
 * block colours, with Canonical reducing a board to its colour pattern.
 */
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Logging;
using Loftwick.Game.Art;
using Loftwick.Game.Levels;
using Loftwick.Game.Levels.Solver;

namespace Loftwick.Game.Tests.Game;

/// <summary>
/// xUnit does not run the classes of one collection in parallel. LevelLibrary.ContentFolder and
/// Log.Written are static, so a test running beside these could read the swapped folder or add to
/// the captured errors.
/// </summary>
[Collection("Game")]
public sealed class LevelLayoutTests
{
    [Fact]
    public void A_level_file_reads_into_columns_rocket_music_and_title()
    {
        var layout = LevelLayout.Parse("Level9", """
            # comment lines and trailing comments are skipped
            title: Test Run
            music: breeze    # a calmer tune
            rocket: 3 0
            board:
            . D . .
            R R . d
            G R . B
            """);

        Assert.Equal(("Test Run", "breeze", 4, 3), (layout.Title, layout.Music, layout.Width, layout.Height));
        Assert.Equal((3, 0), layout.Rocket);
        // Rows are written top down but columns are stored bottom up: column 0 reads dot, R, G and
        // becomes GR. A column of dots stays as an empty string, so the columns after it keep
        // their index, and the lower-case d counts as a dragon.
        Assert.Equal(new[] { "GR", "RRD", "", "BD" }, layout.Columns);
        Assert.Equal((2, 5), (layout.DragonCount, layout.BlockCount));
    }

    [Theory]
    [InlineData("First Flight", "First Flight")]
    [InlineData("A title typed far longer than the editor lets anyone type one", "A title typed far longer than the editor")]
    [InlineData("x", "x")]
    public void A_title_read_from_a_file_is_capped_as_the_editor_caps_it(string typed, string kept)
    {
        // A case over 40 characters gets 100,000 more letters, so the cap meets a very long line
        // too. What is kept is exactly the first 40 characters; shorter titles come back whole.
        var title = LevelLayout.Parse("Level9", $"title: {typed + (typed.Length > 40 ? new string('w', 100_000) : "")}\nboard:\n. D\nR R\n").Title;
        Assert.Equal(kept, title);
    }

    /// <summary>
    /// Lines count from 1, with board: included, and cells count from 1 too, so X in the second
    /// cell is column 2. Rocket columns count from 0, so a board two wide allows 0 to 1. A badly
    /// supported block is reported on its own line, not on the line of the cell below it.
    /// </summary>
    [Theory]
    [InlineData("board:\nR X\n. D", 2, "unknown cell 'X' in column 2")]
    [InlineData("board:\n. D .\nR R", 3, "row has 2 cells, the first row has 3")]
    [InlineData("board:\nR D\n. R", 2, "'R' in column 1 floats over an empty cell")]
    [InlineData("board:\nR .\nD .\nR R", 2, "stands on a dragon")]
    [InlineData("board:\nD R", 2, "stands on the floor")]
    [InlineData("board:\nR R", 2, "no dragon")]
    [InlineData("colour: red\nboard:\n. D\nR R", 1, "unknown key \"colour\"")]
    [InlineData("music: jazz\nboard:\n. D\nR R", 1, "unknown music \"jazz\"")]
    [InlineData("rocket: 1\nboard:\n. D\nR R", 1, "rocket needs two column numbers")]
    [InlineData("rocket: 0 9\nboard:\n. D\nR R", 1, "rocket columns must lie between 0 and 1")]
    [InlineData("title: x\ntitle: y\nboard:\n. D\nR R", 2, "given twice")]
    [InlineData("title: nothing else", 1, "no board")]
    [InlineData("board:\n. . . . . . . . D\nR R R R R R R R R", 2, "wider than 8")]
    public void A_bad_level_file_names_its_file_and_line(string text, int line, string problem)
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelLayout.Parse("Broken", text));
        Assert.StartsWith($"Broken.txt line {line}: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// The first case keeps 200 of the 300,000 letters and counts the other 299,800. In the second
    /// the escape byte comes out as visible text, the key is lower-cased, so J shows as j, and the
    /// carriage return before the colon is gone.
    /// </summary>
    [Theory]
    [InlineData("a line of 300,000 letters", "found \"xxxxxxxxxx", "x\"... (299800 more characters)")]
    [InlineData("a key with control bytes", "unknown key \"\\u001b[2jcolour\"", "(use title")]
    public void Input_a_message_quotes_is_cut_and_escaped(string kind, string quoted, string after)
    {
        var text = kind.StartsWith("a line") ? new string('x', 300_000) + "\nboard:\n. D\nR R" : "\u001b[2Jcolour\r: red\nboard:\n. D\nR R";

        var e = Assert.Throws<LevelFormatException>(() => LevelLayout.Parse("Broken", text));

        // the message is logged, and shown in My levels
        Assert.Contains(quoted, e.Message);
        Assert.Contains(after, e.Message);
        Assert.True(e.Message.Length < 400, e.Message.Length.ToString());
    }

    [Theory]
    [InlineData("fifo", "Broken.txt line 0: cannot be read (it is a FIFO, not a regular file)")]
    [InlineData("too large", "Broken.txt line 0: cannot be read (it holds 1,048,577 bytes, and at most 1,048,576 are read)")]
    public async Task A_level_file_that_is_no_file_or_too_large_is_refused_unread(string kind, string message)
    {
        var dir = Directory.CreateTempSubdirectory("loftwick-levels");
        var path = Path.Combine(dir.FullName, "Broken.txt");
        // The other case is one byte over the limit: 15 characters of board text and MaxFileBytes
        // - 14 hash signs make 1,048,577. The board in it is valid, so only the size can be the
        // reason for the refusal.
        if (kind == "fifo")
        {
            using var make = System.Diagnostics.Process.Start("mkfifo", [path]);
            await make.WaitForExitAsync();
        }
        else File.WriteAllText(path, "board:\n. D\nR R\n" + new string('#', (int)LevelLayout.MaxFileBytes - 14));

        // a FIFO read the ordinary way waits for a writer for ever
        var load = Task.Run(() => LevelLayout.Load(path)).WaitAsync(TimeSpan.FromSeconds(10));
        // If Load blocks, WaitAsync throws a TimeoutException after ten seconds; that is the wrong
        // type, so the test fails instead of hanging the run.
        Assert.Equal(message, (await Assert.ThrowsAsync<LevelFormatException>(() => load)).Message);
        dir.Delete(recursive: true);
    }

    [Fact]
    public void A_damaged_level_file_leaves_a_clear_log_line_and_a_scene_that_says_so()
    {
        var dir = Directory.CreateTempSubdirectory("loftwick-levels");
        Directory.CreateDirectory(Path.Combine(dir.FullName, "levels"));
        File.WriteAllText(Path.Combine(dir.FullName, "levels", "Level2.txt"), "board:\n. D\nR Q\n");
        using var game = GameRig.ForLevels();
        LevelLibrary.ContentFolder = dir.FullName;
        // a web request of an earlier test may still log from the thread pool
        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // A named local function lets the finally block remove the same handler; left in place,
        // the static event would go on filling this test's queue.
        void Listen(Microsoft.Extensions.Logging.LogLevel l, string m) { if (l == Microsoft.Extensions.Logging.LogLevel.Error) errors.Enqueue(m); }
        Log.Written += Listen;
        try
        {
            game.World.Scenes.LoadNow("Level2");
            game.Host.Step();
        }
        finally
        {
            Log.Written -= Listen;
            ClassState.ResetAll();
        }

        Assert.Contains(errors, m => m.Contains("Level2.txt line 3: unknown cell 'Q'"));
        Assert.Contains("could not be loaded", game.World.FindObject("Message")!.GetComponent<TextMesh>()!.Text);
    }

    [Theory]
    [InlineData("back key")]
    [InlineData("home button")]
    public void A_damaged_shipped_level_offers_the_way_home(string way)
    {
        var content = Directory.CreateTempSubdirectory("loftwick-content-").FullName;
        // The whole tree is copied while ContentFolder still names the usual one: the test goes on
        // to the Home scene, and only Level1 is to be damaged.
        foreach (var f in Directory.EnumerateFiles(LevelLibrary.ContentFolder, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(content, Path.GetRelativePath(LevelLibrary.ContentFolder, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        File.WriteAllText(Path.Combine(content, "levels", "Level1.txt"), "board:\n. D\nR Q\n");
        using var game = GameRig.ForApp();
        LevelLibrary.ContentFolder = content;
        game.Launch();
        game.Load("Level1");
        Assert.Contains("could not be loaded", game.World.FindObject("Message")!.GetComponent<TextMesh>()!.Text);

        if (way == "back key") game.Host.PressAction(Loftwick.Engine.Input.InputAction.Back);
        else game.Click("UnplayableHome");
        game.Host.StepFrames(3);

        Assert.Equal("Home", game.Scene);
    }

    [Fact]
    public void The_shipped_levels_make_a_curve_with_rockets_and_no_recoloured_copies()
    {
        var levels = LevelLibrary.SceneNames.Select(LevelLibrary.Load).ToList();

        var first = LevelSolver.Solve(levels[0]);
        Assert.NotNull(first);
        Assert.True(first.Count <= 5, $"Level1 takes {first.Count} taps");
        Assert.True(levels.Count(l => l.Rocket != null && l.Name.StartsWith("Level")) >= 3);
        Assert.All(levels.Where(l => l.Name.StartsWith("Unlock")), l => Assert.NotNull(l.Rocket));
        Assert.True(levels.SelectMany(l => l.Columns).SelectMany(c => c).Where(c => c != 'D').Distinct().Count() >= 5);

        // A copy with colours swapped has the same pattern once each colour is renamed by first appearance.
        var patterns = levels.Select(l => Canonical(l.Columns)).ToList();
        Assert.Equal(patterns.Count, patterns.Distinct().Count());
    }

    [Fact]
    public void Every_colour_has_its_own_symbol_and_tag()
    {
        Assert.True(BlockColors.All.Count >= 5);
        Assert.Equal(BlockColors.All.Count, BlockColors.All.Select(k => k.Symbol).Distinct().Count());
        Assert.Equal(BlockColors.All.Count, BlockColors.All.Select(k => k.Tag).Distinct().Count());
        Assert.DoesNotContain(BlockColors.All, k => k.Tag is "Floor" or "Rocket" or "Dragon");
    }

    private static string Canonical(IReadOnlyList<string> columns)
    {
        // One map serves the whole board, so a colour keeps its letter from column to column. With
        // a map per column, GR|RG and GR|GR would look alike.
        var names = new Dictionary<char, char>();
        // names.Count is read before the new entry goes in, so the first colour becomes a and the
        // next b. GR|RRD||BD gives ab|bbD||cD, and so does its recoloured copy BY|YYD||RD.
        return string.Join("|", columns.Select(c => new string(c.Select(ch =>
            ch == 'D' ? 'D' : names.TryGetValue(ch, out var n) ? n : names[ch] = (char)('a' + names.Count)).ToArray())));
    }
}
