using System.Numerics;
using Loftwick.Engine.Drawing;

namespace Loftwick.Game.Art;

/// <summary>The game's pictures, painted in code once and shared (they are never changed after painting).</summary>
public static class GameTextures
{
    private static readonly Dictionary<string, Texture> Cache = new();
    private static readonly object Gate = new();

    private static Texture Get(string name, Func<Texture> make)
    {
        lock (Gate)
        {
            if (!Cache.TryGetValue(name, out var t)) Cache[name] = t = make();
            return t;
        }
    }

    /// <summary>A block face: its colour lit from the top left, a lighter rim, and its symbol in white with a dark edge.</summary>
    public static Texture Block(BlockKind kind) => Get("block_" + kind.Tag, () =>
    {
        const int size = 64;
        var t = new Texture("block_" + kind.Tag, size, size);
        var c = kind.Paint;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var shade = 1.12f - 0.28f * (x + y) / (2f * size);
                t.SetPixel(x, y, (c * shade).Clamped with { A = 1 });
            }
        // a soft inner frame reads as a raised face
        var face = SignedDistance.Box(new(0.5f, 0.5f), new(0.44f, 0.44f), 0.08f);
        Painter.Shape(t, p => -face(p), (c * 0.7f).Clamped.WithAlpha(0.55f), 3f);
        Painter.Shape(t, SignedDistance.Box(new(0.5f, 0.5f), new(0.42f, 0.42f), 0.08f), (c * 1.05f).Clamped.WithAlpha(0.35f), 3f);
        var symbol = SymbolShape(kind.Symbol);
        Painter.Shape(t, p => symbol(p) - 0.035f, new Color(0.1f, 0.1f, 0.15f, 0.75f));
        Painter.Shape(t, symbol, new Color(1, 1, 1, 0.95f));
        return t;
    });

    public static Func<Vector2, float> SymbolShape(BlockSymbol symbol)
    {
        var c = new Vector2(0.5f, 0.5f);
        return symbol switch
        {
            BlockSymbol.Circle => SignedDistance.Circle(c, 0.2f),
            BlockSymbol.Triangle => SignedDistance.Polygon(new(0.5f, 0.26f), new(0.76f, 0.72f), new(0.24f, 0.72f)),
            BlockSymbol.Square => SignedDistance.Box(c, new(0.18f, 0.18f)),
            BlockSymbol.Star => SignedDistance.Star(c, 0.27f, 0.12f),
            BlockSymbol.Cross => SignedDistance.Union(SignedDistance.Box(c, new(0.23f, 0.075f)), SignedDistance.Box(c, new(0.075f, 0.23f))),
            _ => SignedDistance.Polygon(new(0.5f, 0.24f), new(0.74f, 0.5f), new(0.5f, 0.76f), new(0.26f, 0.5f)),
        };
    }

    public static Texture Sky => Get("sky", () =>
    {
        var t = new Texture("sky", 4, 128);
        Painter.VerticalGradient(t, Color.FromHex("#3F8FE0"), Color.FromHex("#CDEBFF"));
        return t;
    });

    /// <summary>
    /// The front of the floor: a sunlit lawn of blades standing from a darker root line. The strip is about
    /// twelve times wider than tall on screen, so the texture is too, and its pixels come out near square.
    /// </summary>
    public static Texture Grass => Get("grass", () =>
    {
        const int w = 512, h = 40;
        var t = new Texture("grass", w, h);
        Painter.VerticalGradient(t, Color.FromHex("#74D454"), Color.FromHex("#3F9C35"));
        var rnd = new Random(7);
        Color[] tones = { Color.FromHex("#9BEA72"), Color.FromHex("#5DBE45"), Color.FromHex("#4AA83B"), Color.FromHex("#86DD63") };
        // Back to front: darker, shorter blades behind, lighter tall ones in front, each a tapering stroke
        // leaning a little, rooted below the top edge so the lawn reads as one surface.
        for (var layer = 0; layer < 3; layer++)
            for (var i = 0; i < 420; i++)
            {
                float x0 = rnd.Next(w), lean = (float)(rnd.NextDouble() - 0.5) * 0.5f;
                var root = h - 1 - rnd.Next(6 + layer * 4);
                var height = 6 + rnd.Next(8 + layer * 4);
                var tone = tones[(layer + rnd.Next(2)) % tones.Length];
                if (layer == 0) tone = (tone * 0.82f).WithAlpha(1);
                for (var k = 0; k < height; k++)
                {
                    var y = root - k;
                    if (y < 0) break;
                    var x = (int)MathF.Round(x0 + lean * k);
                    var width = k < height * 0.6f ? 2 : 1;
                    for (var dx = 0; dx < width; dx++)
                        Painter.Blend(t, ((x + dx) % w + w) % w, y, tone, 0.85f);
                }
            }
        // A soft shade at the roots, where the lawn meets the soil below.
        for (var y = h - 5; y < h; y++)
            for (var x = 0; x < w; x++)
                Painter.Blend(t, x, y, Color.FromHex("#2E6E28"), 0.12f * (y - (h - 6)));
        return t;
    });

    public static Texture Dirt => Get("dirt", () =>
    {
        const int w = 128, h = 64;
        var t = new Texture("dirt", w, h);
        Painter.VerticalGradient(t, Color.FromHex("#8A5A35"), Color.FromHex("#5A3A22"));
        var rnd = new Random(11);
        for (var i = 0; i < 90; i++)
        {
            var at = new Vector2((float)rnd.NextDouble(), (float)rnd.NextDouble());
            var r = 0.01f + 0.02f * (float)rnd.NextDouble();
            // the soil is laid side by side in a wide window: a pebble cut at one edge goes on at the other,
            // so the copies join without a seam
            for (var dx = -1; dx <= 1; dx++)
                if (dx == 0 || at.X + dx - r - 0.05f < 1 && at.X + dx + r + 0.05f > 0)
                    Painter.Shape(t, SignedDistance.Circle(at + new Vector2(dx, 0), r), Color.FromHex("#A77A52").WithAlpha(0.6f), 2f);
        }
        return t;
    });

    /// <summary>A rounded dark panel with a light border, behind messages and the score.</summary>
    public static Texture Panel => Get("panel", () =>
    {
        const int w = 256, h = 160;
        var t = new Texture("panel", w, h);
        t.Fill(Color.Clear);
        Painter.Shape(t, SignedDistance.Box(new(0.5f, 0.5f), new(0.49f, 0.48f), 0.1f), new Color(1, 1, 1, 0.95f), 2f);
        Painter.Shape(t, SignedDistance.Box(new(0.5f, 0.5f), new(0.47f, 0.445f), 0.09f), Color.FromHex("#223A66").WithAlpha(0.96f), 2f);
        Painter.Premultiply(t);
        return t;
    });

    public static Texture Cloud => Get("cloud", () =>
    {
        var t = new Texture("cloud", 128, 64);
        t.Fill(Color.Clear);
        Painter.Shape(t, SignedDistance.Union(
            SignedDistance.Circle(new(0.3f, 0.62f), 0.2f), SignedDistance.Circle(new(0.5f, 0.45f), 0.3f),
            SignedDistance.Circle(new(0.72f, 0.6f), 0.22f), SignedDistance.Box(new(0.5f, 0.72f), new(0.3f, 0.1f), 0.08f)),
            new Color(1, 1, 1, 0.92f), 3f);
        Painter.Premultiply(t);
        return t;
    });

    /// <summary>The aiming cross-hair drawn under the pointer while the rocket is positioned.</summary>
    public static Texture Cursor => Get("cursor", () =>
    {
        var t = new Texture("cursor", 64, 64);
        t.Fill(Color.Clear);
        var c = new Vector2(0.5f, 0.5f);
        var red = Color.FromHex("#FF4433");
        Painter.Shape(t, SignedDistance.Ring(c, 0.36f, 0.1f), Color.Black.WithAlpha(0.5f), 3f);
        Painter.Shape(t, SignedDistance.Ring(c, 0.36f, 0.06f), red);
        Painter.Shape(t, SignedDistance.Union(SignedDistance.Box(new(0.5f, 0.15f), new(0.03f, 0.13f)), SignedDistance.Box(new(0.5f, 0.85f), new(0.03f, 0.13f)),
            SignedDistance.Box(new(0.15f, 0.5f), new(0.13f, 0.03f)), SignedDistance.Box(new(0.85f, 0.5f), new(0.13f, 0.03f))), red);
        Painter.Shape(t, SignedDistance.Circle(c, 0.05f), Color.White);
        Painter.Premultiply(t);
        return t;
    });

    /// <summary>A rocket icon for the arming button.</summary>
    public static Texture RocketIcon => Get("rocket_icon", () =>
    {
        var t = new Texture("rocket_icon", 64, 64);
        t.Fill(Color.Clear);
        Painter.Shape(t, SignedDistance.Polygon(new(0.5f, 0.62f), new(0.62f, 0.92f), new(0.38f, 0.92f)), Color.FromHex("#FFB02E"));
        Painter.Shape(t, SignedDistance.Polygon(new(0.35f, 0.55f), new(0.2f, 0.8f), new(0.38f, 0.74f)), Color.FromHex("#C0392B"));
        Painter.Shape(t, SignedDistance.Polygon(new(0.65f, 0.55f), new(0.62f, 0.74f), new(0.8f, 0.8f)), Color.FromHex("#C0392B"));
        Painter.Shape(t, SignedDistance.Box(new(0.5f, 0.5f), new(0.13f, 0.25f), 0.1f), Color.White);
        Painter.Shape(t, SignedDistance.Polygon(new(0.5f, 0.08f), new(0.63f, 0.3f), new(0.37f, 0.3f)), Color.FromHex("#E74C3C"));
        Painter.Shape(t, SignedDistance.Circle(new(0.5f, 0.45f), 0.065f), Color.FromHex("#3C7FE0"));
        Painter.Premultiply(t);
        return t;
    });

    /// <summary>A won star: gold with a dark rim, readable on the message's panel and on the sky.</summary>
    public static Texture StarFull => Get("star_full", () => StarPicture("star_full", Color.FromHex("#FFD23F"), Color.FromHex("#8A4B08")));

    /// <summary>A star not (yet) won: a dim hollow of the same shape.</summary>
    public static Texture StarEmpty => Get("star_empty", () => StarPicture("star_empty", Color.FromHex("#4A5670"), Color.FromHex("#C9D3E6")));

    /// <summary>The select screens' mark of a level won: a white tick on a green disc.</summary>
    public static Texture DoneMark => Get("done_mark", () =>
    {
        var t = new Texture("done_mark", 64, 64);
        t.Fill(Color.Clear);
        Painter.Shape(t, SignedDistance.Circle(new(0.5f, 0.5f), 0.47f), Color.White, 2f);
        Painter.Shape(t, SignedDistance.Circle(new(0.5f, 0.5f), 0.4f), Color.FromHex("#2FA84F"), 2f);
        Painter.Line(t, 18, 33, 28, 43, 6, Color.White);
        Painter.Line(t, 28, 43, 47, 22, 6, Color.White);
        Painter.Premultiply(t);
        return t;
    });

    private static Texture StarPicture(string name, Color fill, Color rim)
    {
        var t = new Texture(name, 96, 96);
        t.Fill(Color.Clear);
        var c = new Vector2(0.5f, 0.53f);
        Painter.Shape(t, SignedDistance.Star(c, 0.47f, 0.22f), rim, 2f);
        Painter.Shape(t, SignedDistance.Star(c, 0.39f, 0.18f), fill, 2f);
        Painter.Premultiply(t);
        return t;
    }

    public static Texture Sparkle => Get("sparkle", () =>
    {
        var t = new Texture("sparkle", 64, 64);
        t.Fill(Color.Clear);
        Painter.Shape(t, SignedDistance.Star(new(0.5f, 0.52f), 0.46f, 0.2f), Color.White);
        Painter.Premultiply(t);
        return t;
    });

    /// <summary>The aiming beam: a white core in an orange glow, fading out at both ends, readable over any block colour.</summary>
    public static Texture Beam => Get("beam", () =>
    {
        const int w = 32, h = 128;
        var t = new Texture("beam", w, h);
        var edge = Color.FromHex("#FF8A1E");
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var across = MathF.Abs((x + 0.5f) / w - 0.5f) * 2;
                var along = MathF.Min(1, MathF.Min(y + 0.5f, h - y - 0.5f) / (h * 0.2f));
                var core = Math.Clamp(1.6f - across * 3, 0, 1);
                var a = Math.Clamp(1.15f - across, 0, 1) * along;
                var c = Color.Lerp(edge, Color.White, core);
                t.SetPixel(x, y, c.WithAlpha(a));
            }
        return t;
    });

    /// <summary>A hint's outline: a bright rounded frame with a soft glow outside it, clear in the middle.</summary>
    public static Texture HintFrame => Get("hint_frame", () =>
    {
        const int size = 64;
        var t = new Texture("hint_frame", size, size);
        var outer = SignedDistance.Box(new(0.5f, 0.5f), new(0.47f, 0.47f), 0.1f);
        var inner = SignedDistance.Box(new(0.5f, 0.5f), new(0.35f, 0.35f), 0.06f);
        Painter.Shape(t, p => Math.Max(outer(p), -inner(p)) - 0.02f, Color.White.WithAlpha(0.35f), 4f);
        Painter.Shape(t, p => Math.Max(outer(p), -inner(p)), Color.White, 1.5f);
        Painter.Premultiply(t);
        return t;
    });

    /// <summary>A soft round glow for sparks and the saved effect.</summary>
    public static Texture Glow => Get("glow", () =>
    {
        const int s = 64;
        var t = new Texture("glow", s, s);
        for (var y = 0; y < s; y++)
            for (var x = 0; x < s; x++)
            {
                var d = Vector2.Distance(new((x + 0.5f) / s, (y + 0.5f) / s), new(0.5f, 0.5f)) * 2;
                var a = Math.Clamp(1 - d, 0, 1);
                t.SetPixel(x, y, new Color(1, 1, 1, a * a));
            }
        return t;
    });
}
