using Raylib_cs;
using EngineTexture = Loftwick.Engine.Drawing.Texture;

namespace Loftwick.Desktop.Rendering;

/// <summary>
/// GPU copies of code-drawn textures, uploaded when first drawn and again when their version moves. A copy not
/// drawn for <see cref="KeepFrames"/> frames is let go (scenes make pictures of their own, and a tinted copy
/// is made anew when its tint changes), so the cache holds what the screen shows, not all the game ever drew.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    public const int KeepFrames = 600;

    private readonly Dictionary<EngineTexture, (Texture2D Gpu, int Version, long Used, bool Opaque)> _items = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> _stale = new();
    private long _frame;

    public int Count => _items.Count;

    public Texture2D Get(EngineTexture texture) => Item(texture).Gpu;

    /// <summary>Every texel of the texture has full alpha, so it hides what lies under it.</summary>
    public bool IsOpaque(EngineTexture texture) => Item(texture).Opaque;

    private (Texture2D Gpu, int Version, long Used, bool Opaque) Item(EngineTexture texture)
    {
        ref var item = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(_items, texture);
        if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref item))
        {
            if (item.Version == texture.Version)
            {
                item.Used = _frame;
                return item;
            }
            Raylib.UnloadTexture(item.Gpu);
        }
        var made = (Upload(texture), texture.Version, _frame, Opaque(texture.Pixels));
        _items[texture] = made;
        return made;
    }

    /// <summary>Counts a drawn frame; now and then lets go of the copies no recent frame drew.</summary>
    public void EndFrame()
    {
        if (++_frame % KeepFrames != 0) return;
        foreach (var (texture, item) in _items)
            if (_frame - item.Used > KeepFrames) _stale.Add(texture);
        foreach (var texture in _stale)
        {
            Raylib.UnloadTexture(_items[texture].Gpu);
            _items.Remove(texture);
        }
        _stale.Clear();
    }

    private static bool Opaque(uint[] pixels)
    {
        foreach (var p in pixels)
            if (p >> 24 != 0xFF) return false;
        return true;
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
        foreach (var (gpu, _, _, _) in _items.Values) Raylib.UnloadTexture(gpu);
        _items.Clear();
    }
}
