using Loftwick.Engine.Audio;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.ImmediateGui;
using Loftwick.Engine.Logging;
using Loftwick.Engine.Widgets;

namespace Loftwick.Engine.Resources;

/// <summary>
/// Named things the game registers once and looks up by name from any scene: textures, sprite atlases, GUI
/// skins, audio clips, templates. A missing name (or one of another kind) is logged and gives null.
/// </summary>
public sealed class ResourceBag
{
    private readonly Dictionary<string, object> _items = new(StringComparer.Ordinal);

    public void Add(string name, object item) => _items[name] = item ?? throw new ArgumentNullException(nameof(item));

    public void Add(Texture texture) => Add(texture.Name, texture);
    public void Add(SpriteAtlas atlas) => Add(atlas.Name, atlas);
    public void Add(GuiSkin skin) => Add(skin.Name, skin);
    public void Add(AudioClip clip) => Add(clip.Name, clip);
    public void Add(Template template) => Add(template.Name, template);

    public bool Has(string name) => _items.ContainsKey(name);

    /// <summary>The item under the name if it is a <typeparamref name="T"/>; otherwise logs and gives null.</summary>
    public T? Get<T>(string name) where T : class
    {
        if (_items.TryGetValue(name, out var item))
        {
            if (item is T t) return t;
            Log.Warn($"Resource '{name}' is a {item.GetType().Name}, not a {typeof(T).Name}.");
            return null;
        }
        Log.Warn($"No resource named '{name}' ({typeof(T).Name}).");
        return null;
    }

    public Texture? Texture(string name) => Get<Texture>(name);
    public SpriteAtlas? Atlas(string name) => Get<SpriteAtlas>(name);
    public GuiSkin? Skin(string name) => Get<GuiSkin>(name);
    public AudioClip? Clip(string name) => Get<AudioClip>(name);
    public Template? Template(string name) => Get<Template>(name);

    /// <summary>The sprite with the name in any registered atlas (the first that has it), or null, logged.</summary>
    public Sprite? FindSprite(string name)
    {
        foreach (var item in _items.Values)
            if (item is SpriteAtlas a && a.Has(name)) return a.GetSprite(name);
        Log.Warn($"No atlas holds a sprite named '{name}'.");
        return null;
    }
}
