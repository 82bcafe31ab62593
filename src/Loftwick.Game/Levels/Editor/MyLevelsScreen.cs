using Loftwick.Engine.Core;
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

    protected override void OnFrame()
    {
        if (Input.TryConsumeBack(this)) Back();
    }

    public void Back() => Scenes.Load(CustomPlay.SelectScene);

    public void NewLevel()
    {
        EditorSession.New();
        Scenes.Load(LevelEditor.SceneName);
    }

    public void Play(string name)
    {
        if (PlayerLevels.Of(World).Find(name) is not { Layout: { } layout })
        {
            Say(Texts.Format("editor.cannot_load", name));
            return;
        }
        CustomPlay.Start(World, layout, CustomPlayKind.MyLevel, SceneName);
    }

    public void Edit(string name)
    {
        if (PlayerLevels.Of(World).Find(name) is not { Layout: { } layout })
        {
            Say(Texts.Format("editor.cannot_load", name));
            return;
        }
        EditorSession.Open(name, layout);
        Scenes.Load(LevelEditor.SceneName);
    }

    public void Copy(string name)
    {
        var copy = PlayerLevels.Of(World).Copy(name);
        if (copy == null) Say(Texts.Format("editor.cannot_copy", name));
        else Scenes.Load(SceneName);
    }

    /// <summary>The first tap asks, the second on the same level deletes it.</summary>
    public void Delete(string name, UiLabel? caption)
    {
        if (_askedDelete != name)
        {
            _askedDelete = name;
            if (caption?.GetComponent<LocalizedText>() is { } localized)
            {
                localized.Key = DeleteAskKey;
                localized.Apply();
            }
            else if (caption != null) caption.Text = Texts.Get(DeleteAskKey);
            return;
        }
        PlayerLevels.Of(World).Delete(name);
        Scenes.Load(SceneName);
    }

    private void Say(string text)
    {
        if (Notice != null) Notice.Text = text;
    }
}
