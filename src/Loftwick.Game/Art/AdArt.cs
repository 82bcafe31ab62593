/*
 * Paints four small textures pixel by pixel and keeps them for the life of the process. The first
 * read of a property runs its painter through a Lazy, and later reads return the same instance, so
 * a change made to one shows wherever it is used. The painters measure from pixel centres, hence
 * the added halves.
 */
using Loftwick.Engine.Drawing;

namespace Loftwick.Game.Art;

/// <summary>The ad prompts' pictures, drawn in code once: a rounded panel (tinted per use), a coin and a play mark.</summary>
public static class AdArt
{
    private static readonly Lazy<Texture> LazyPanel = new(() => Rounded("ad_panel", 256, 256, 30));
    private static readonly Lazy<Texture> LazyCoin = new(MakeCoin);
    private static readonly Lazy<Texture> LazyPlay = new(MakePlay);
    private static readonly Lazy<Texture> LazySolid = new(() => { var t = new Texture("ad_solid", 4, 4); t.Fill(Color.White); return t; });

    public static Texture Panel => LazyPanel.Value;
    public static Texture Coin => LazyCoin.Value;
    public static Texture Play => LazyPlay.Value;
    public static Texture Solid => LazySolid.Value;

    private static Texture Rounded(string name, int w, int h, float r)
    {
        var t = new Texture(name, w, h);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // Distance past the inner rectangle whose corners are the arc centres; it is zero
                // between them, so straight edges and corners share one formula.
                var dx = Math.Max(0, Math.Max(r - x - 0.5f, x + 0.5f - (w - r)));
                var dy = Math.Max(0, Math.Max(r - y - 0.5f, y + 0.5f - (h - r)));
                // With r = 30, the middle of the left edge gives 30 - 29.5 + 0.5 = 1, opaque,
                // while the corner pixel is about 41.7 away and clamps to 0.
                var a = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0, 1);
                var shade = 1f - 0.12f * y / h; // a soft top-to-bottom light
                t.SetPixel(x, y, new Color(shade, shade, shade, a));
            }
        return t;
    }

    private static Texture MakeCoin()
    {
        const int n = 64;
        var t = new Texture("ad_coin", n, n);
        var gold = Color.FromHex("#F5C542");
        var rim = Color.FromHex("#C8901E");
        var shine = Color.FromHex("#FFE9A3");
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                float dx = x + 0.5f - n / 2f, dy = y + 0.5f - n / 2f, d = MathF.Sqrt(dx * dx + dy * dy);
                var a = Math.Clamp(n / 2f - d, 0, 1);
                // With a radius of 32, the rim colour covers distances above 26 and a thin ring
                // between 14 and 18.
                var c = d > n / 2f - 6 ? rim : d < n / 2f - 14 && d > n / 2f - 18 ? rim : gold;
                if (dx < -4 && dy < -4 && d < n / 2f - 8 && d > n / 2f - 13) c = shine;
                t.SetPixel(x, y, c.WithAlpha(a));
            }
        return t;
    }

    private static Texture MakePlay()
    {
        const int n = 48;
        var t = new Texture("ad_play", n, n);
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                // A right-pointing triangle.
                float u = (x + 0.5f) / n, v = (y + 0.5f) / n;
                // The half-height shrinks from about 0.35 at the left edge to 0 at u = 0.86, which
                // forms the tip.
                var inside = u > 0.22f && u < 0.86f && Math.Abs(v - 0.5f) < (0.86f - u) * 0.55f;
                t.SetPixel(x, y, inside ? Color.White : Color.Clear);
            }
        return t;
    }
}
