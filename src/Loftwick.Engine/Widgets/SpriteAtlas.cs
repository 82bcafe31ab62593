namespace Loftwick.Engine;

/// <summary>A named set of pictures ("character_1", "star_on" ...), each a texture drawn in code.</summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Texture> _sprites = new(StringComparer.Ordinal);

    public SpriteAtlas(string name) => Name = name;

    public string Name { get; }
    public IEnumerable<string> SpriteNames => _sprites.Keys;

    public void Add(string spriteName, Texture texture) => _sprites[spriteName] = texture;

    public Texture? Get(string? spriteName) =>
        spriteName != null && _sprites.TryGetValue(spriteName, out var t) ? t : null;

    public bool Has(string spriteName) => _sprites.ContainsKey(spriteName);
}
