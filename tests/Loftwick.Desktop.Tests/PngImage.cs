/*
 * Decodes a PNG file into an array of colours so that tests can look at pixels, count colours or
 * compare two pictures. Load is the way in: it walks the file's chunks, inflates the joined image
 * data, undoes the row filters and hands the pixels to the private constructor. The other public
 * methods read that array, which is stored row by row from the top. A missing file or an
 * unsupported format fails the running test through Assert.
 */
using System.Numerics;
using Raylib_cs;

namespace Loftwick.Desktop.Tests;

/// <summary>A decoded screenshot.</summary>
public sealed class PngImage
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

    /// <summary>
    /// Reads an 8-bit RGB or RGBA PNG (what screenshots are) in managed code: tests run in parallel, and the
    /// drawing library must not be entered from several threads while a window test draws.
    /// </summary>
    public static PngImage Load(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var data = File.ReadAllBytes(path);
        Assert.True(data.Length > 8 && data.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }), $"{path} is not a PNG");
        int width = 0, height = 0, colourType = 0;
        using var idat = new MemoryStream();
        // After the 8-byte signature each chunk is a big-endian length, a type, the body and a
        // checksum, the last of which is stepped over: 12 bytes beside the body. A 13-byte IHDR at
        // 8 puts the next chunk at 33.
        for (var pos = 8; pos + 8 <= data.Length;)
        {
            var length = (data[pos] << 24) | (data[pos + 1] << 16) | (data[pos + 2] << 8) | data[pos + 3];
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = (body[0] << 24) | (body[1] << 16) | (body[2] << 8) | body[3];
                height = (body[4] << 24) | (body[5] << 16) | (body[6] << 8) | body[7];
                Assert.True(body[8] == 8 && body[12] == 0, $"{path}: only 8-bit, non-interlaced PNGs are read");
                colourType = body[9];
                Assert.True(colourType is 2 or 6, $"{path}: colour type {colourType} is not RGB or RGBA");
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            pos += 12 + length;
        }
        var bpp = colourType == 6 ? 4 : 3;
        var stride = width * bpp;
        // Each row is a filter byte and then stride bytes, so a 2 x 2 RGB image needs (6 + 1) * 2
        // = 14 bytes.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new System.IO.Compression.ZLibStream(idat, System.IO.Compression.CompressionMode.Decompress))
            z.ReadExactly(raw);
        var pixels = new Color[width * height];
        var prev = new byte[stride];
        var line = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                // The neighbours are the byte one pixel to the left (already restored), the one
                // above, and the one above-left, with 0 beyond an edge. The cast below wraps
                // modulo 256, as the filters require: 200 + 100 gives 44.
                int a = i >= bpp ? line[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                line[i] = (byte)(line[i] + filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                });
            }
            for (var x = 0; x < width; x++)
                pixels[y * width + x] = new Color(line[x * bpp], line[x * bpp + 1], line[x * bpp + 2], bpp == 4 ? line[x * bpp + 3] : (byte)255);
            (prev, line) = (line, prev);
        }
        return new PngImage(width, height, pixels);
    }

    private static int Paeth(int a, int b, int c)
    {
        // The neighbour nearest to a + b - c wins, ties going to a, then b. For 10, 20 and 15 the
        // distances are 5, 5 and 0, so c is returned.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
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
                // Points off the image count in neither sum nor n, so a square over an edge is
                // averaged over its visible part, and one wholly outside gives 0.
                if (x < 0 || y < 0 || x >= a.Width || y >= a.Height) continue;
                var p = a[x, y];
                var q = b[x, y];
                sum += (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B)) / 3.0;
                n++;
            }
        return n == 0 ? 0 : sum / n;
    }
}
