using Loftwick.Engine.Core;

namespace Loftwick.Game.Lang;

/// <summary>Short forms for the scene builders: give an object's text a key in the text table.</summary>
public static class LocalizedObjects
{
    /// <summary>The label, 3D text or entry placeholder on <paramref name="o"/> shows <paramref name="key"/>'s text.</summary>
    public static SceneObject Localized(this SceneObject o, string key)
    {
        if (o.GetComponent<LocalizedText>() is { } existing)
        {
            existing.Key = key;
            existing.Source = null;
            existing.Apply();
        }
        else o.AddComponent(new LocalizedText { Key = key });
        return o;
    }
}
