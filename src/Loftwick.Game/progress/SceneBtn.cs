using Loftwick.Engine.Core;

namespace Loftwick.Game.Progress;

/// <summary>A plain 3D button that loads a named scene (the select screen's way home).</summary>
public sealed class SceneBtn : Component
{
    public string SceneName = "Home";

    protected override void OnTapped() => Scenes.Load(SceneName);
}
