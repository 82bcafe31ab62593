using Loftwick.Engine.Core;
using Loftwick.Engine.Input;
using Loftwick.Engine.Widgets;
using Loftwick.Game.Lang;
using Loftwick.Game.Levels.Play;

namespace Loftwick.Game.Levels.Editor;

/// <summary>"My levels": the player's saved levels, to play, edit, copy or delete. Its handlers are bound per row.</summary>
public sealed class MyLevelsScreen : Component
{
    public const string SceneName = "MyLevels";
    /// <summary>The Delete button's caption once it has been tapped (a text key).</summary>
    public const string DeleteAskKey = "editor.sure";

    public UiLabel? Notice;

    private string? _askedDelete;
    private readonly Confirmation _deleteAsked = new();

    protected override void OnFrame()
    {
        if (Input.TryConsumeBack(this)) Back();
    }

    public void Back() => Scenes.Load(CustomPlayScene.SelectScene);

    public void NewLevel()
    {
        EditorSession.New();
        Scenes.Load(LevelEditor.SceneName);
    }

    // every action works on the listed file itself: names that differ only by spaces are different files
    public void Play(PlayerLevel level)
    {
        if (!File.Exists(level.Path) || PlayerLevels.Of(World).Load(level.Path) is not { Layout: { } layout })
        {
            Say(Texts.Format("editor.cannot_load", level.Name));
            return;
        }
        CustomPlay.Start(World, layout, CustomPlayKind.MyLevel, SceneName);
    }

    public void Edit(PlayerLevel level)
    {
        if (!File.Exists(level.Path) || PlayerLevels.Of(World).Load(level.Path) is not { Layout: { } layout })
        {
            Say(Texts.Format("editor.cannot_load", level.Name));
            return;
        }
        EditorSession.Open(level.Name, level.Path, layout);
        Scenes.Load(LevelEditor.SceneName);
    }

    public void Copy(PlayerLevel level)
    {
        var copy = PlayerLevels.Of(World).Copy(level);
        if (copy == null) Say(Texts.Format("editor.cannot_copy", level.Name));
        else Scenes.Load(SceneName);
    }

    /// <summary>The first tap asks, a second one on the same level, made once the question shows, deletes it.</summary>
    public void Delete(PlayerLevel level, UiLabel? caption)
    {
        if (_askedDelete != level.Path)
        {
            _askedDelete = level.Path;
            _deleteAsked.Ask(Input);
            if (caption?.GetComponent<LocalizedText>() is { } localized)
            {
                localized.Key = DeleteAskKey;
                localized.Apply();
            }
            else if (caption != null) caption.Text = Texts.Get(DeleteAskKey);
            return;
        }
        if (!_deleteAsked.IsAnsweredBy(Input)) return; // the rest of a double click on Delete
        PlayerLevels.Of(World).Delete(level);
        Scenes.Load(SceneName);
    }

    private void Say(string text)
    {
        if (Notice != null) Notice.Text = text;
    }
}
