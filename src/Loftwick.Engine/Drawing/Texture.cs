namespace Loftwick.Engine.Drawing;

/// <summary>
/// A picture drawn in code: RGBA pixels, row 0 at the top. Hosts upload it when first drawn and again after
/// <see cref="MarkChanged"/>. Nothing is loaded from disk.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a size.");
        Name = name;
        Width = width;
        Height = height;
        Pixels = new uint[width * height];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Packed as 0xAABBGGRR (R in the low byte), the byte order hosts upload.</summary>
    public uint[] Pixels { get; }

    public int Version { get; private set; }

    /// <summary>Smooth (bilinear) sampling when scaled; off for pixel art.</summary>
    public bool Smooth { get; set; } = true;

    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        Pixels[y * Width + x] = Pack(c);
    }

    public Color GetPixel(int x, int y)
    {
        var p = Pixels[y * Width + x];
        return Color.FromBytes((byte)p, (byte)(p >> 8), (byte)(p >> 16), (byte)(p >> 24));
    }

    public void Fill(Color c) => Array.Fill(Pixels, Pack(c));

    /// <summary>A copy with every texel multiplied by the tint and clamped to 0-1 (tints above 1 included).</summary>
    public Texture Tinted(Color tint)
    {
        var copy = new Texture(Name + "*tint", Width, Height) { Smooth = Smooth };
        for (var i = 0; i < Pixels.Length; i++)
        {
            var p = Pixels[i];
            var c = Color.FromBytes((byte)p, (byte)(p >> 8), (byte)(p >> 16), (byte)(p >> 24));
            copy.Pixels[i] = Pack(c * tint);
        }
        return copy;
    }

    private static uint Pack(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return (uint)(r | (g << 8) | (b << 16) | (a << 24));
    }
}
