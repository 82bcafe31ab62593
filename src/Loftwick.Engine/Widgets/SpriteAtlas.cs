using Loftwick.Engine.Cameras;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Logging;

namespace Loftwick.Engine.Widgets;

/// <summary>
/// A named set of pictures ("character_1", "star_on" ...), each a texture drawn in code or a region of one.
/// An unknown name is logged once and gives null, so a wrong name shows as a missing picture, not a crash.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public SpriteAtlas(string name) => Name = name;

    public string Name { get; }

    /// <summary>The whole texture under the name.</summary>
    public void Add(string spriteName, Texture texture) => _sprites[spriteName] = new Sprite(spriteName, texture);

    /// <summary>A region of a shared texture (pixels, top-left origin) under the name.</summary>
    public void Add(string spriteName, Texture texture, Rect source)
    {
        if (source.X < 0 || source.Y < 0 || source.Width <= 0 || source.Height <= 0
            || source.XMax > texture.Width || source.YMax > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(source), $"Sprite '{spriteName}' lies outside texture '{texture.Name}'.");
        _sprites[spriteName] = new Sprite(spriteName, texture, source);
    }

    public bool Has(string spriteName) => _sprites.ContainsKey(spriteName);

    public Sprite? GetSprite(string? spriteName)
    {
        if (spriteName == null) return null;
        if (_sprites.TryGetValue(spriteName, out var s)) return s;
        if (_reported.Add(spriteName)) Log.Warn($"Sprite atlas '{Name}' has no sprite named '{spriteName}'.");
        return null;
    }

    public Texture? Get(string? spriteName) => GetSprite(spriteName)?.Texture;
}
