/*
 * Takes player-made levels through the editor, the play scene and the My Levels list, using the
 * named cells, buttons and labels a player would use. The draft passes between scenes in the
 * static EditorSession, while saved levels are text files in a levels folder under the rig's own
 * folder. Tests that need a draft or files in place put them there before loading the scene that
 * shows them. The solver's verdict arrives some frames after an edit, so tests that need it step
 * until the status text says so.
 */
using Loftwick.Engine.Input;
using Loftwick.Engine.Widgets;
using Loftwick.Game.Core;
using Loftwick.Game.Game;
using Loftwick.Game.Lang;
using Loftwick.Game.Levels;
using Loftwick.Game.Levels.Editor;
using Loftwick.Game.Levels.Play;
using Loftwick.Game.Scenes;
using Loftwick.Game.Tests.Lang;

namespace Loftwick.Game.Tests.Levels;

[Collection("Game")]
public sealed class EditorEndToEndTests
{
    /// <summary>
    /// A missing object or label reads as an empty string, so the text can be polled before it
    /// exists; an empty result does not prove that the label is there.
    /// </summary>
    private static string Text(GameRig app, string name) => app.World.FindObject(name)?.GetComponent<UiLabel>()?.Text ?? "";

    [Fact]
    public void A_level_built_judged_winnable_played_won_saved_and_found_again_after_a_relaunch()
    {
        // Declared outside the first rig's block so that the second rig can open the same folder
        // once the first is disposed.
        string folder;
        using (var app = GameRig.ForApp())
        {
            folder = app.Folder;
            app.Prefs.SetInt(PrefKeys.Score, 1500);
            app.Load(EditorScene.Name);
            app.Click("ToolRed");
            app.Tap("Cell_0_0");
            app.Tap("Cell_1_0");
            app.Click("ToolDragon");
            app.Tap("Cell_0_1");
            // the dragon on the floor for a moment is marked at its cell
            app.Tap("Cell_3_0");
            // The message counts from 1 while object names count from 0, so Cell_3_0 is column 4,
            // row 1.
            Assert.Contains("Column 4, row 1", Text(app, "EditorProblem"));
            Assert.True(app.World.FindObject("Mark_3_0") != null);
            // such a board is not saved: the file could not be played or opened again
            app.Click("SaveButton");
            app.Click("SaveConfirm");
            Assert.Contains("Fix the marked cell first: Column 4, row 1", Text(app, "SaveMessage"));
            app.Click("SaveCancel");
            // The folder does not exist until a level is saved, so its absence shows that the
            // refused save wrote nothing.
            Assert.False(Directory.Exists(Path.Combine(app.Folder, "levels")));
            // Z undoes the last edit, the dragon on the floor, and the problem goes with it.
            app.Host.PressKey(Key.Z);
            Assert.Equal("", Text(app, "EditorProblem"));

            // The red pair on the floor carries the dragon at column 0, so popping it brings the
            // dragon down in one tap.
            app.StepUntil(() => Text(app, "EditorStatus") == "Winnable in 1 tap", "the editor's check");
            app.Click("PlayButton");
            Assert.Equal(CustomPlayScene.SceneName, app.Scene);
            // Gives the blocks time to come to rest before the tap.
            app.Host.StepSeconds(1);
            app.Tap("Block_0_0");
            app.StepUntil(() => app.World.FindFirst<EndLvlMsg>() != null, "the win");
            Assert.Equal(EnglishText.Of("level.completed"), app.World.FindFirst<EndLvlMsg>()?.Text);
            // Steps just past the delay after which a win returns to the scene that started the
            // play.
            app.Host.StepSeconds(CustomPlay.ReturnAfterWinSeconds + 0.2f);

            Assert.Equal(EditorScene.Name, app.Scene);
            // the win opened nothing and the run score is what it was
            Assert.Equal(new[] { 1, 0 }, GamePlayManager.LevelArray1[..2]);
            Assert.Equal(1500, app.Prefs.GetInt(PrefKeys.Score));

            app.Click("SaveButton");
            var entry = app.World.FindObject("NameBox")!.GetComponent<UiTextEntry>()!;
            // Typing adds to what the box holds, so it is emptied first.
            entry.Value = "";
            app.Host.Type("con");
            // Windows reserves con as a device name, and the editor refuses it with a message
            // while the panel stays open.
            app.Click("SaveConfirm");
            Assert.Contains("keeps for itself", Text(app, "SaveMessage"));
            entry.Value = "";
            app.Host.Type("Castle");
            app.Host.PressKey(Key.Enter);
            // Enter confirms like the button, and the panel going away shows that the name was
            // accepted.
            Assert.Null(app.World.FindObject("SavePanel"));
        }

        using var again = GameRig.ForApp(folder);
        again.Load(MyLevelsScene.Name);
        Assert.Equal("Castle", Text(again, "LevelName0"));
        again.Click("Edit0");
        Assert.Equal(EditorScene.Name, again.Scene);
        // Rows are written from the top down with the floor last, so the two painted rows end the
        // text; the title and empty rows before them are left out of the check.
        Assert.EndsWith("D . . . . .\nR R . . . .\n", EditorSession.Draft.ToText());
    }

    [Fact]
    public void An_empty_grid_says_what_is_missing_and_the_save_panel_stands_over_the_rail_caption()
    {
        using var app = GameRig.ForApp();
        app.Load(EditorScene.Name);
        app.Click("NewButton");
        app.Host.StepFrames(2);

        Assert.Equal(LevelAdvisorTextOfNoDragon, Text(app, "EditorProblem"));
        Assert.DoesNotContain("marked", Text(app, "EditorStatus"));
        app.Click("SaveButton");
        app.Click("SaveConfirm");
        Assert.Equal(LevelAdvisorTextOfNoDragon, Text(app, "SaveMessage"));

        // later in the list is drawn over earlier: the panel's back comes after every caption under it
        var draws = app.World.Widgets.DrawList.Select(d => d.Widget.Object.Name).ToList();
        // Relies on the next assert: IndexOf gives -1 for a missing caption, which alone would let
        // this one pass.
        Assert.True(draws.IndexOf("SaveBack") > draws.IndexOf("RailCaption"), "the rail's caption is drawn over the save panel");
        Assert.True(draws.IndexOf("RailCaption") >= 0);

        // the size buttons show drawn arrows, one picture per direction, and no letters standing in for them
        var arrows = new[] { "NarrowerButton", "WiderButton", "ShorterButton", "TallerButton" }
            .Select(b => app.Obj(b + "Arrow").GetComponent<UiSprite>()!.Texture).ToList();
        // A texture used for two directions would leave fewer than four distinct ones.
        Assert.Equal(4, arrows.Distinct().Count());
        Assert.DoesNotContain(app.World.Widgets.DrawList, d => d.Text is "v" or "^" or "<" or ">");
    }

    private const string LevelAdvisorTextOfNoDragon = "Add a dragon to bring down";

    [Fact]
    public void The_default_title_follows_the_language_until_the_player_gives_one()
    {
        using var app = GameRig.ForApp();
        app.Load(EditorScene.Name);
        app.Click("NewButton");
        // This reference is held across the language change, so the same draft must take the new
        // title, not a replacement for it.
        var draft = EditorSession.Draft!;
        Assert.Equal("My level", draft.Title);

        Texts.Choose(app.Prefs, Language.All.First(l => l.Code == "de"));
        // The title box takes up the new language as frames run.
        app.Host.StepFrames(2);
        Assert.Equal(Texts.Get("editor.default_title"), draft.Title);
        Assert.NotEqual("My level", draft.Title);
        Assert.Contains("title: " + draft.Title + "\n", draft.ToText());
        Assert.Equal(draft.Title, app.World.FindObject("TitleBox")?.GetComponent<UiTextEntry>()?.Value);

        // Once the player has given a title, the change back to English below must leave it alone.
        Assert.True(draft.SetTitle("Burg"));
        Texts.Choose(app.Prefs, Language.English);
        Assert.Equal("Burg", draft.Title);
    }

    [Theory]
    [InlineData("board:\nD . . D\nG R R G\nG B B G\nR B R R\n")]
    // no group at all: only the rocket's shot up the first column brings the dragon down
    [InlineData("rocket: 0 2\nboard:\nD . .\nR G B\nG B R\n")]
    public void Show_me_plays_the_solver_s_moves_in_the_level_to_a_win(string level)
    {
        using var app = GameRig.ForApp();
        // Set before the scene loads, so the editor opens on this board.
        EditorSession.Draft = LevelDraft.From(LevelLayout.Parse("x", level));
        app.Load(EditorScene.Name);
        // Only the start of the text is compared, because the rest names the number of moves,
        // which differs by level.
        app.StepUntil(() => Text(app, "EditorStatus").StartsWith("Winnable", StringComparison.Ordinal), "the editor's check");
        app.Click("ShowMeButton");
        Assert.Equal(CustomPlayScene.SceneName, app.Scene);
        // Stops after 2400 frames if no message comes; the text is then null and the assert below
        // fails.
        for (var i = 0; i < 60 * 40 && app.World.FindFirst<EndLvlMsg>() == null; i++) app.Host.Step();

        Assert.Equal(EnglishText.Of("level.completed"), app.World.FindFirst<EndLvlMsg>()?.Text);
    }

    [Fact]
    public void My_levels_rows_are_opaque_and_hold_their_buttons_inside()
    {
        using var app = GameRig.ForApp();
        // Saved through the game's own store before the list scene loads, giving rows 0 and 1.
        foreach (var n in new[] { "Nest", "Castle" }) PlayerLevels.Of(app.World).Save(n, "board:\nD .\nR R\n");
        app.Load(MyLevelsScene.Name);

        for (var i = 0; i < 2; i++)
        {
            var row = app.World.FindObject("Row" + i)!.GetComponent<UiSprite>()!;
            var plate = row.Atlas!.Get(row.SpriteName)!;
            // The middle pixel of the row's picture stands for its fill; an alpha near 1 lets
            // nothing behind it through.
            Assert.True(plate.GetPixel(plate.Width / 2, plate.Height / 2).A > 0.95f, "the sky shows through the row");
            foreach (var b in new[] { "Play", "Edit", "Copy", "Delete", "LevelName" })
            {
                var r = app.World.FindObject(b + i)!.GetComponent<UiWidget>()!.ScreenRect;
                Assert.True(r.X >= row.ScreenRect.X && r.XMax <= row.ScreenRect.XMax && r.Y >= row.ScreenRect.Y && r.YMax <= row.ScreenRect.YMax,
                    $"{b}{i} at {r} leaves its row {row.ScreenRect}");
            }
        }
    }

    [Fact]
    public void My_levels_shows_a_damaged_file_as_cannot_be_loaded_with_no_play_or_edit()
    {
        using var app = GameRig.ForApp();
        var levels = Path.Combine(app.Folder, "levels");
        Directory.CreateDirectory(levels);
        // The second row has three cells and the first only two, so the file does not parse as a
        // board.
        File.WriteAllText(Path.Combine(levels, "Hand edited.txt"), "board:\nD .\nR R R\n");
        app.Load(MyLevelsScene.Name);

        Assert.Equal("Hand edited: cannot be loaded", Text(app, "LevelName0"));
        Assert.Null(app.World.FindObject("Play0"));
        app.Click("Delete0");
        // The first click only turns the caption into a question; the file is still there until
        // the second.
        Assert.Equal("Sure?", Text(app, "Delete0Caption"));
        app.Host.StepSeconds(0.5f); // the answer is a second decision
        app.Click("Delete0");
        Assert.Empty(Directory.GetFiles(levels));
    }

    [Theory]
    [InlineData("Delete")]
    [InlineData("Copy")]
    [InlineData("Play")]
    public void My_levels_acts_on_the_listed_file_when_names_differ_only_by_a_space(string action)
    {
        using var app = GameRig.ForApp();
        var levels = Path.Combine(app.Folder, "levels");
        Directory.CreateDirectory(levels);
        // The boards differ in block count, two against three, so the one that opens tells which
        // file was used.
        const string plain = "board:\n. D\nR R\n", spaced = "board:\n. . D\nB B B\n";
        File.WriteAllText(Path.Combine(levels, "Good.txt"), plain);
        File.WriteAllText(Path.Combine(levels, "Good .txt"), spaced);
        app.Load(MyLevelsScene.Name);
        // The name with the space is listed second, so the buttons ending in 1 belong to it.
        Assert.Equal("Good ", Text(app, "LevelName1"));

        app.Click(action + "1");
        if (action == "Delete")
        {
            app.Host.StepSeconds(0.5f);
            app.Click("Delete1");
        }

        switch (action)
        {
            case "Delete":
                Assert.Equal(["Good.txt"], Directory.GetFiles(levels).Select(Path.GetFileName));
                break;
            case "Copy":
                // The copy's name has a single space before the word copy, yet its content must
                // come from the file with the spaced name.
                Assert.Equal(spaced, File.ReadAllText(Path.Combine(levels, "Good copy.txt")));
                break;
            default:
                Assert.Equal(CustomPlayScene.SceneName, app.Scene);
                // Three blocks can come only from the spaced file's board.
                Assert.Equal(3, app.Blocks.Count);
                break;
        }
    }

    [Theory]
    // case, the edited file, a file beside it
    [InlineData("trailing space", "Good ", "Good")]
    [InlineData("leading space", " Good", "Good")]
    // a name the editor refuses for a new level: the file is already there, so it is written again
    [InlineData("refused name", "nul", null)]
    public void Saving_an_edited_level_writes_the_file_it_came_from(string name, string file, string? beside)
    {
        using var app = GameRig.ForApp();
        var levels = Path.Combine(app.Folder, "levels");
        Directory.CreateDirectory(levels);
        const string other = "board:\n. D\nR R\n";
        if (beside != null) File.WriteAllText(Path.Combine(levels, beside + ".txt"), other);
        File.WriteAllText(Path.Combine(levels, file + ".txt"), "board:\n. . D\nB B B\n");
        app.Load(MyLevelsScene.Name);
        // The row is found by its exact label, since the edited file's place in the list varies by
        // case. With one file, row 1 reads as empty and is passed over.
        var row = Enumerable.Range(0, 2).First(i => Text(app, "LevelName" + i) == file);

        app.Click("Edit" + row);
        Assert.Equal(LevelEditor.SceneName, app.Scene);
        // Marks the draft so that the file it is written to can be told apart.
        EditorSession.Draft.SetTitle("Edited");
        app.Click("SaveButton");
        // The box is filled with the file's name unchanged, spaces included, which is what lets
        // the save find the same file.
        Assert.Equal(file, app.Text("NameBox"));
        app.Click("SaveConfirm");

        // The name parameter only labels the case in a failure message.
        Assert.False(app.Visible("SavePanel"), name);
        Assert.Contains("title: Edited", File.ReadAllText(Path.Combine(levels, file + ".txt")));
        var files = Directory.GetFiles(levels).Select(Path.GetFileName).Order(StringComparer.Ordinal);
        // With no neighbour, null joined to the extension gives just .txt, which the filter drops.
        // No additional file may appear, such as one under a trimmed name.
        Assert.Equal(new[] { file + ".txt", beside + ".txt" }.Where(f => f != ".txt").Order(StringComparer.Ordinal), files);
        if (beside != null) Assert.Equal(other, File.ReadAllText(Path.Combine(levels, beside + ".txt")));
    }
}
