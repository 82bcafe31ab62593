using Raylib_cs;
using EngineTexture = Loftwick.Engine.Texture;

namespace Loftwick.Desktop.Rendering;

/// <summary>GPU copies of code-drawn textures, uploaded when first drawn and again when their version moves.</summary>
public sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<EngineTexture, (Texture2D Gpu, int Version)> _items = new(ReferenceEqualityComparer.Instance);

    public Texture2D Get(EngineTexture texture)
    {
        if (_items.TryGetValue(texture, out var item))
        {
            if (item.Version == texture.Version) return item.Gpu;
            fixed (uint* p = texture.Pixels) Raylib.UpdateTexture(item.Gpu, p);
            if (texture.Smooth) Raylib.GenTextureMipmaps(ref item.Gpu);
            _items[texture] = (item.Gpu, texture.Version);
            return item.Gpu;
        }
        Texture2D gpu;
        fixed (uint* p = texture.Pixels)
        {
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        if (texture.Smooth)
        {
            Raylib.GenTextureMipmaps(ref gpu);
            Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
        }
        else Raylib.SetTextureFilter(gpu, TextureFilter.Point);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        _items[texture] = (gpu, texture.Version);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in _items.Values) Raylib.UnloadTexture(gpu);
        _items.Clear();
    }
}
