using System.Numerics;
using Raylib_cs;

namespace Loftwick.Desktop.Tests;

/// <summary>A decoded screenshot (the drawing library reads PNG without a window).</summary>
public sealed unsafe class PngImage
{
    private readonly Color[] _pixels;

    private PngImage(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    public static PngImage Load(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0 && image.Height > 0, $"{path} is not a readable PNG");
        try
        {
            var colors = Raylib.LoadImageColors(image);
            var pixels = new Color[image.Width * image.Height];
            for (var i = 0; i < pixels.Length; i++) pixels[i] = colors[i];
            Raylib.UnloadImageColors(colors);
            return new PngImage(image.Width, image.Height, pixels);
        }
        finally { Raylib.UnloadImage(image); }
    }

    public Color this[int x, int y] => _pixels[y * Width + x];

    public int DistinctColours() => _pixels.Select(c => (c.R << 16) | (c.G << 8) | c.B).Distinct().Count();

    /// <summary>Mean absolute RGB difference of two same-sized images over a square around a point.</summary>
    public static double Difference(PngImage a, PngImage b, Vector2 centre, int half)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        double sum = 0;
        var n = 0;
        for (var y = (int)centre.Y - half; y <= (int)centre.Y + half; y++)
        for (var x = (int)centre.X - half; x <= (int)centre.X + half; x++)
        {
            if (x < 0 || y < 0 || x >= a.Width || y >= a.Height) continue;
            var p = a[x, y];
            var q = b[x, y];
            sum += (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B)) / 3.0;
            n++;
        }
        return n == 0 ? 0 : sum / n;
    }
}
