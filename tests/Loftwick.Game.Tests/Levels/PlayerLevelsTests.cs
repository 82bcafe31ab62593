/*
 * Checks the store of levels a player has made: which names it takes, and how it saves, lists,
 * copies and deletes the text files behind them. Each test works on real files in a temporary
 * folder of its own. Refusals come back as a reason text and success as null, so a null from Save
 * means the level was written.
 */
using Loftwick.Engine.Logging;
using Loftwick.Game.Levels.Editor;

namespace Loftwick.Game.Tests.Levels;

public sealed class PlayerLevelsTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so no test sees
    /// another's files, and Dispose removes the folder afterwards.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("loftwick-levels-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// A null reason means the name is accepted. The 31 letters are one over the limit, since names
    /// of 30 are saved in the copy test below. The last two are Windows device names, refused in
    /// any case and even with an extension.
    /// </summary>
    public static TheoryData<string, string?> Names => new()
    {
        { "Castle", null },
        { " Dragon's nest 2 ", null },
        { "Über-level_ß", null },
        { "", "Type a name" },
        { "   ", "Type a name" },
        { new string('a', 31), "too long" },
        { "up/down", "cannot hold '/'" },
        { "a\\b", "cannot hold '\\'" },
        { "what?", "cannot hold '?'" },
        { "tab\there", "control" },
        { "..", "dot" },
        { "con", "keeps for itself" },
        { "LPT1.txt", "keeps for itself" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_name_is_refused_with_its_reason_or_accepted(string name, string? reason)
    {
        var refusal = PlayerLevels.RefusalOf(name);
        if (reason == null) Assert.Null(refusal);
        else Assert.Contains(reason, refusal);
    }

    [Fact]
    public void A_saved_level_lists_and_loads_back_and_saving_again_replaces_it_whole()
    {
        // The subfolder does not exist yet, so the first save has to create it.
        var store = new PlayerLevels(Path.Combine(_folder, "levels"));
        var draft = new LevelDraft(2, 2);
        draft.Apply(EditorTool.Block('R'), 0, 0);
        draft.Apply(EditorTool.Block('R'), 1, 0);
        draft.Apply(EditorTool.Dragon, 0, 1);

        // The name is trimmed before it becomes a file name, so the second save hits the same
        // file.
        Assert.Null(store.Save(" Castle ", draft.ToText()));
        draft.Apply(EditorTool.Block('G'), 1, 1);
        Assert.Null(store.Save("Castle", draft.ToText()));

        var level = Assert.Single(store.List());
        Assert.Equal("Castle", level.Name);
        Assert.Equal(draft.ToText(), LevelDraft.From(level.Layout!).ToText());
        // written through a temporary file that is renamed over the level: none is left behind
        Assert.Equal(new[] { "Castle.txt" }, Directory.GetFiles(store.Folder).Select(Path.GetFileName));
        // A refused name gives a reason and adds nothing to the list.
        Assert.NotNull(store.Save("a/b", draft.ToText()));
        Assert.Single(store.List());
    }

    [Fact]
    public void A_damaged_file_is_listed_as_cannot_be_loaded_and_logged_with_its_line()
    {
        var store = new PlayerLevels(_folder);
        // The fourth line has three cells where the board's first row has two, which is the line
        // number the log must name.
        File.WriteAllText(Path.Combine(_folder, "Broken.txt"), "title: x\nboard:\nD .\nR R R\n");
        File.WriteAllText(Path.Combine(_folder, "Good.txt"), "board:\nD .\nR R\n");
        // The capture has to begin before List, because reading the folder is what logs the
        // damaged file.
        using var log = new LogCapture();

        var list = store.List();

        Assert.Equal(new[] { "Broken", "Good" }, list.Select(l => l.Name));
        Assert.False(list[0].CanLoad);
        Assert.True(list[1].CanLoad);
        Assert.Contains(log.Lines, l => l.Contains("'Broken' cannot be loaded") && l.Contains("Broken.txt line 4"));
    }

    [Fact]
    public void Copy_takes_the_first_free_name_and_delete_removes_the_file()
    {
        var store = new PlayerLevels(_folder);
        store.Save("Nest", "board:\nD .\nR R\n");

        Assert.Equal("Nest copy", store.Copy("Nest"));
        Assert.Equal("Nest copy 2", store.Copy("Nest"));
        Assert.Equal(File.ReadAllText(store.PathOf("Nest")), File.ReadAllText(store.PathOf("Nest copy 2")));
        // A missing source gives null and no new file.
        Assert.Null(store.Copy("Missing"));
        Assert.True(store.Delete("Nest copy"));
        Assert.Equal(new[] { "Nest", "Nest copy 2" }, store.List().Select(l => l.Name));
    }

    // the name copied, the names already there, the copy's name
    [Theory]
    [InlineData("Nest copy", "Nest,Nest copy", "Nest copy 2")]
    [InlineData("Nest copy 2", "Nest,Nest copy,Nest copy 2", "Nest copy 3")]
    [InlineData("Aaaaaaaaaa bbbbbbbbbb cccccccc", "Aaaaaaaaaa bbbbbbbbbb cccccccc", "Aaaaaaaaaa bbbbbbbbbb copy")]
    [InlineData("Aaaaaaaaaa bbbbbbbbbb ccc copy", "Aaaaaaaaaa bbbbbbbbbb ccc copy", "Aaaaaaaaaa bbbbbbbbbb copy 2")]
    [InlineData("Aaaaaaaaaabbbbbbbbbbcccccccccc", "Aaaaaaaaaabbbbbbbbbbcccccccccc", "Aaaaaaaaaabbbbbbbbbbccccc copy")]
    public void A_copy_of_a_copy_counts_on_and_a_long_name_is_cut_at_a_word(string name, string existing, string expected)
    {
        var store = new PlayerLevels(_folder);
        foreach (var n in existing.Split(',')) Assert.Null(store.Save(n, "board:\nD .\nR R\n"));

        // A copy's name must fit 30 characters with its ending. " copy" leaves 25, which would cut
        // "cccccccc" in the middle, so the cut goes back to the last space; a name without spaces
        // is cut at exactly 25. For a name already ending in " copy", that ending comes off before
        // counting on, so the result is "copy 2" and not "copy copy".
        var copy = store.Copy(name);

        Assert.Equal(expected, copy);
        Assert.True(copy!.Length <= PlayerLevels.MaxNameLength);
    }
}
