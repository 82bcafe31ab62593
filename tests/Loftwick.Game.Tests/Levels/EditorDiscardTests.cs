/*
 * Drives the editor scene by its named buttons and keys to check the discard question and
 * select-all in a text entry. The draft under edit lives in the static EditorSession, which
 * outlasts a rig, so the discard test starts a new draft before it loads the scene.
 */
using Loftwick.Engine.Input;
using Loftwick.Engine.Widgets;
using Loftwick.Game.Levels;
using Loftwick.Game.Levels.Editor;
using Loftwick.Game.Scenes;

namespace Loftwick.Game.Tests.Levels;

/// <summary>Unsaved editor work is never lost without "Discard changes?", and Ctrl+A selects a whole name.</summary>
[Collection("Game")]
public sealed class EditorDiscardTests
{
    [Theory]
    [InlineData("NewButton", false, false)]   // nothing changed: no question
    [InlineData("NewButton", true, false)]    // changed: asked, Cancel keeps the work
    [InlineData("NewButton", true, true)]     // changed: asked, Discard after a pause starts afresh
    [InlineData("EditorBack", true, false)]
    [InlineData("EditorBack", true, true)]
    public void Leaving_unsaved_work_asks_first(string button, bool changed, bool discard)
    {
        using var app = GameRig.ForApp();
        EditorSession.New();
        app.Load(EditorScene.Name);
        // One tap on a cell is enough to make the draft count as changed.
        if (changed) app.Host.TapAt(app.World.FindFirst<LevelEditor>()!.Cells[0, 0].ScreenRect.Center);
        // Taken after the tap: Cancel must leave exactly this text, and Discard on New must not.
        var painted = EditorSession.Draft.ToText();

        app.Click(button);
        Assert.Equal(changed, app.Shows("DiscardPanel"));
        if (!changed) return;
        Assert.Equal("Discard changes?", app.World.FindObject("DiscardTitle")!.GetComponent<UiLabel>()!.Text);
        app.Click("DiscardConfirm");                      // straight away: too soon to answer
        Assert.True(app.Shows("DiscardPanel"));
        // Half a second outlasts the pause during which the panel ignores an answer.
        app.Host.StepSeconds(0.5f);
        app.Click(discard ? "DiscardConfirm" : "DiscardCancel");

        Assert.False(app.Shows("DiscardPanel"));
        // Cancel keeps the draft, Back with Discard leaves for the level selection, and New with
        // Discard stays with a different draft.
        if (!discard) Assert.Equal(painted, EditorSession.Draft.ToText());
        else if (button == "EditorBack") Assert.Equal(CustomPlayScene.SelectScene, app.Scene);
        else Assert.NotEqual(painted, EditorSession.Draft.ToText());
    }

    [Fact]
    public void Ctrl_a_in_a_name_field_selects_it_all_and_typing_replaces_it()
    {
        using var app = GameRig.ForApp();
        app.Load(EditorScene.Name);
        app.Click("SaveButton");
        // Opening the save panel puts the focus in its name entry, which is how the entry is found
        // here.
        var name = app.World.Widgets.FocusedEntry!;
        name.Value = "Castle";
        app.Host.PressKey(Key.SelectAll);
        Assert.True(name.AllSelected);
        // Without the selection the typing would not leave Nest alone.
        app.Host.Type("Nest");
        Assert.Equal("Nest", name.Value);
        app.Host.PressKey(Key.SelectAll);
        app.Host.PressKey(Key.Backspace);
        Assert.Equal("", name.Value);
    }
}
