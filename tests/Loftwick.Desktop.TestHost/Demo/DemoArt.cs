using Loftwick.Engine.Drawing;

namespace Loftwick.Desktop.TestHost.Demo;

/// <summary>Textures of the demo, drawn in code: a symbol per box colour (for colour-blind players) and grass.</summary>
public static class DemoArt
{
    public const int Size = 64;

    public static Texture[] Symbols() => Enumerable.Range(0, 6).Select(Symbol).ToArray();

    /// <summary>A light face with a soft rim and a darker symbol; the material colour tints it.</summary>
    public static Texture Symbol(int kind)
    {
        var t = new Texture($"demo-symbol-{kind}", Size, Size);
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var u = (x + 0.5f) / Size * 2 - 1;
                var v = (y + 0.5f) / Size * 2 - 1;
                var rim = Math.Max(MathF.Abs(u), MathF.Abs(v));
                var shade = 1f - Smooth(0.78f, 1f, rim) * 0.22f;
                var inside = Coverage(kind, u, -v);
                shade *= 1f - inside * 0.42f;
                t.SetPixel(x, y, new Color(shade, shade, shade));
            }
        t.MarkChanged();
        return t;
    }

    /// <summary>0-1 coverage of the symbol at (u, v), v up, with a pixel of soft edge.</summary>
    private static float Coverage(int kind, float u, float v)
    {
        const float edge = 2f / Size;
        float d; // signed distance, negative inside
        switch (kind)
        {
            case 0: d = MathF.Sqrt(u * u + v * v) - 0.36f; break;                       // circle
            case 1: d = Math.Max(MathF.Abs(u), MathF.Abs(v)) - 0.3f; break;             // square
            case 2: d = Math.Max(-v - 0.3f, v * 0.5f + MathF.Abs(u) * 0.866f - 0.2f); break; // triangle
            case 3: d = (MathF.Abs(u) + MathF.Abs(v)) * 0.7071f - 0.3f; break;          // diamond
            case 4: d = Math.Min(Math.Max(MathF.Abs(u) - 0.12f, MathF.Abs(v) - 0.38f), Math.Max(MathF.Abs(u) - 0.38f, MathF.Abs(v) - 0.12f)); break; // cross
            default:
                {
                    // star: radius swings with the angle between points and dips
                    var a = MathF.Atan2(v, u) + MathF.PI / 2;
                    var k = MathF.Abs(((a / (MathF.Tau / 5)) % 1 + 1) % 1 - 0.5f) * 2;
                    d = MathF.Sqrt(u * u + v * v) - (0.18f + 0.22f * k);
                    break;
                }
        }
        return Math.Clamp(0.5f - d / edge, 0, 1);
    }

    public static Texture Grass()
    {
        var t = new Texture("demo-grass", 128, 128);
        var rng = new Random(3);
        for (var y = 0; y < t.Height; y++)
            for (var x = 0; x < t.Width; x++)
            {
                var n = (float)rng.NextDouble();
                var stripe = MathF.Sin(x * 0.35f + MathF.Sin(y * 0.2f) * 2) * 0.5f + 0.5f;
                t.SetPixel(x, y, new Color(0.27f + n * 0.05f, 0.52f + stripe * 0.07f + n * 0.05f, 0.22f + n * 0.04f));
            }
        t.MarkChanged();
        return t;
    }

    private static float Smooth(float a, float b, float x)
    {
        var t = Math.Clamp((x - a) / (b - a), 0, 1);
        return t * t * (3 - 2 * t);
    }
}
