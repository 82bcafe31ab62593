using Loftwick.Engine.Core;
using Loftwick.Engine.Widgets;
using Loftwick.Game.Levels.Play;


namespace Loftwick.Game.Levels.Editor;

/// <summary>"My levels": the player's saved levels, to play, edit, copy or delete. Its handlers are bound per row.</summary>
public sealed class MyLevelsScreen : Component
{
    public const string SceneName = "MyLevels";
    public const string DeleteAsk = "Sure?";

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
            Say($"\"{name}\" {PlayerLevel.CannotBeLoaded}.");
            return;
        }
        CustomPlay.Start(World, layout, CustomPlayKind.MyLevel, SceneName);
    }

    public void Edit(string name)
    {
        if (PlayerLevels.Of(World).Find(name) is not { Layout: { } layout })
        {
            Say($"\"{name}\" {PlayerLevel.CannotBeLoaded}.");
            return;
        }
        EditorSession.Open(name, layout);
        Scenes.Load(LevelEditor.SceneName);
    }

    public void Copy(string name)
    {
        var copy = PlayerLevels.Of(World).Copy(name);
        if (copy == null) Say($"\"{name}\" could not be copied.");
        else Scenes.Load(SceneName);
    }

    /// <summary>The first tap asks, the second on the same level deletes it.</summary>
    public void Delete(string name, UiLabel? caption)
    {
        if (_askedDelete != name)
        {
            _askedDelete = name;
            if (caption != null) caption.Text = DeleteAsk;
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
