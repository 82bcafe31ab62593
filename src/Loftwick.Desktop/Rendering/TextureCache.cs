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
            Raylib.UnloadTexture(item.Gpu);
        }
        var gpu = Upload(texture);
        _items[texture] = (gpu, texture.Version);
        return gpu;
    }

    /// <summary>
    /// The mip chain of a smooth picture is made on the CPU and uploaded with it: asking the GPU driver for it
    /// costs a software renderer a flush and tens of milliseconds a texture, which the first frame would wait for.
    /// </summary>
    private static Texture2D Upload(EngineTexture texture)
    {
        Texture2D gpu;
        fixed (uint* p = texture.Pixels)
        {
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (texture.Smooth)
            {
                var chain = Raylib.ImageCopy(image);
                Raylib.ImageMipmaps(ref chain);
                gpu = Raylib.LoadTextureFromImage(chain);
                Raylib.UnloadImage(chain);
            }
            else gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Trilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in _items.Values) Raylib.UnloadTexture(gpu);
        _items.Clear();
    }
}
