/*
 * Draws the score board's pictures and collects them in one sprite atlas, built on the first read
 * of Atlas and shared from then on. Build gives every picture a name that callers use to look it
 * up; the constants hold some of those names, and the others are written out in Build. Most of the
 * flat pieces come from RoundBox, while the dragons, the star and the close button have their own
 * painters. Each painter draws through a ShapeCanvas and calls MarkChanged after its last shape.
 */
using System.Numerics;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Widgets;

namespace Loftwick.Game.Art;

/// <summary>
/// The score board's pictures, drawn in code once: the ten player icons "character_1".."character_10",
/// the star, row strips, tab faces and panel pieces.
/// </summary>
public static class ScoreArt
{
    /// <summary>
    /// Lazy puts off Build until Atlas is read. Running it straight from this initialiser would
    /// reach Dragons, which is declared further down, while that array is still null.
    /// </summary>
    private static readonly Lazy<SpriteAtlas> Shared = new(Build);

    public static SpriteAtlas Atlas => Shared.Value;

    public const string Star = "star";
    public const string Panel = "panel";
    public const string WidePanel = "panel_wide";
    public const string Button = "button";
    public const string EntryBox = "entry_box";
    public const string Close = "close";
    public const string IconRing = "icon_ring";

    // Body, belly and horn colours of the ten little dragons.
    private static readonly (string Body, string Belly, string Horn)[] Dragons =
    {
        ("#E8473B", "#FFD3A1", "#FFF1C9"), ("#3B82E8", "#BFE3FF", "#FFE27A"), ("#3DBA5A", "#D8F7B0", "#FFFFFF"),
        ("#F2A516", "#FFF0B8", "#8A4B12"), ("#9B59D0", "#E9D2FF", "#FFD166"), ("#1FB7B0", "#C6FFF6", "#FF8FA3"),
        ("#E85D9E", "#FFD6EA", "#FFFFFF"), ("#6B7A8F", "#DDE6F0", "#F4C542"), ("#8CCB2E", "#F1FFC2", "#4E7A12"),
        ("#2B2D42", "#8D99AE", "#EF233C"),
    };

    private static SpriteAtlas Build()
    {
        var atlas = new SpriteAtlas("Scores");
        for (var i = 1; i <= 10; i++) atlas.Add("character_" + i, Character(i));
        atlas.Add(Star, StarPicture());
        atlas.Add("strip_unselected", RoundBox("strip_unselected", 512, 40, 10, "#FFFFFF", "#F0E6D2", "#C9B28A"));
        atlas.Add("strip_selected", RoundBox("strip_selected", 512, 40, 10, "#FFF6B0", "#FFD54A", "#D99A00"));
        // Each pair gets the same size and corner radius, so switching between the on and off
        // faces changes only the colours.
        foreach (var (on, off) in new[]
                 {
                     ("My_world_ranking_on", "My_world_ranking_off"), ("top_ten_on", "top_ten_off"),
                     ("today_selected", "today_unselected"), ("week_selected", "week_unselected"),
                     ("month_selected", "month_unselected"),
                 })
        {
            atlas.Add(on, RoundBox(on, 192, 56, 18, "#FFC93C", "#F59E0B", "#B45309"));
            atlas.Add(off, RoundBox(off, 192, 56, 18, "#7C8BA1", "#4B5A70", "#2F3A4A"));
        }
        atlas.Add(Panel, RoundBox(Panel, 240, 320, 16, "#FFF8E7", "#F3DEB4", "#9A6B2F"));
        atlas.Add(WidePanel, RoundBox(WidePanel, 472, 264, 12, "#FFF8E7", "#F3DEB4", "#9A6B2F"));
        atlas.Add(Button, RoundBox(Button, 192, 64, 22, "#5BD16B", "#2E9E42", "#1D6B2B"));
        atlas.Add(EntryBox, RoundBox(EntryBox, 256, 56, 12, "#FFFFFF", "#FFFFFF", "#7A6A55"));
        atlas.Add(Close, ClosePicture());
        // Despite the name this is a filled box, so an icon has to be drawn on top of it.
        atlas.Add(IconRing, RoundBox(IconRing, 72, 72, 18, "#FFE58A", "#FFC93C", "#D99A00"));
        return atlas;
    }

    /// <summary>A round dragon head: horns, big eyes, a pale snout; odd and even ones differ in ears and spots.</summary>
    public static Texture Character(int n)
    {
        // Numbers start at 1 and the palette repeats: 1 uses entry 0, 10 uses entry 9 and 11 uses
        // entry 0 again. Zero would give index -1 and throw.
        var (bodyHex, bellyHex, hornHex) = Dragons[(n - 1) % Dragons.Length];
        var body = Color.FromHex(bodyHex);
        var belly = Color.FromHex(bellyHex);
        var horn = Color.FromHex(hornHex);
        var dark = Color.FromHex("#1B1B2F");
        var t = new Texture("character_" + n, 64, 64);
        var c = new ShapeCanvas(t);
        // Horns, then ears or wings behind the head.
        c.Triangle(new(18, 18), new(24, 2), new(28, 16), horn);
        c.Triangle(new(36, 16), new(40, 2), new(46, 18), horn);
        // The ears' inner corners lie within the 24-pixel head disc drawn next, which hides them
        // and leaves only the outer tips.
        if (n % 2 == 0)
        {
            c.Triangle(new(4, 26), new(14, 22), new(12, 36), body * 0.75f);
            c.Triangle(new(60, 26), new(50, 22), new(52, 36), body * 0.75f);
        }
        // The darker disc is larger and one pixel lower than the body disc, so its rim shows as
        // half a pixel at the top and 2.5 at the bottom, like shading from above.
        c.Circle(new(32, 36), 24, body * 0.7f);
        c.Circle(new(32, 35), 22.5f, body);
        c.Circle(new(27, 29), 14, Color.Lerp(body, Color.White, 0.18f)); // soft highlight
        // A half-transparent coat of the body colour over the highlight softens it. The highlight
        // lies wholly inside this disc, so no part of it keeps full strength.
        c.Circle(new(32, 35), 22.5f, body.WithAlpha(0.55f));
        if (n % 3 == 0)
            foreach (var (x, y) in new[] { (15f, 36f), (49f, 36f), (20f, 48f), (44f, 48f) })
                c.Circle(new(x, y), 2.6f, body * 0.7f);
        c.Ellipse(new(32, 46), 13, 9, belly);
        c.Circle(new(27.5f, 45), 1.6f, dark);
        c.Circle(new(36.5f, 45), 1.6f, dark);
        foreach (var ex in new[] { 23f, 41f })
        {
            // Both eyes shift pupil and glint to the right instead of mirroring them, so they look
            // the same way.
            c.Circle(new(ex, 31), 6.5f, Color.White);
            c.Circle(new(ex + 1, 32), 3.6f, dark);
            c.Circle(new(ex + 2.2f, 30.5f), 1.3f, Color.White);
        }
        if (n == 5 || n == 10) c.Triangle(new(26, 52), new(32, 56), new(38, 52), Color.FromHex("#FF6F91"));
        t.MarkChanged();
        return t;
    }

    private static Texture StarPicture()
    {
        var t = new Texture(Star, 48, 48);
        var c = new ShapeCanvas(t);
        // Both outlines share a centre and nearly the same ratio of inner to outer radius, about
        // 0.44, so the brown one shows as a border around the orange one.
        var outer = StarPoints(new(24, 25), 23, 10);
        var inner = StarPoints(new(24, 25), 19, 8.3f);
        c.Polygon(outer, Color.FromHex("#8A4B08"));
        c.Polygon(inner, Color.FromHex("#F59E0B")); // deeper than the own row's yellow strip, so it reads there too
        c.Circle(new(19, 19), 4, Color.White.WithAlpha(0.45f));
        t.MarkChanged();
        return t;
    }

    private static Vector2[] StarPoints(Vector2 centre, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (var k = 0; k < 10; k++)
        {
            // Starts straight up, since y grows downwards, and steps 36 degrees. Even points take
            // the outer radius: for centre (24, 25) and outer 23, point 0 is (24, 2). Point 5 is
            // odd, so it is the notch at the bottom.
            var a = -MathF.PI / 2 + k * MathF.PI / 5;
            var r = k % 2 == 0 ? outer : inner;
            pts[k] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }

    private static Texture ClosePicture()
    {
        var t = new Texture(Close, 48, 48);
        var c = new ShapeCanvas(t);
        c.Circle(new(24, 24), 22, Color.FromHex("#9B2C2C"));
        // The smaller face sits one pixel higher than the dark disc, giving a rim of 1 pixel at
        // the top and 3 at the bottom.
        c.Circle(new(24, 23), 20, Color.FromHex("#E53E3E"));
        c.Line(new(15, 15), new(33, 33), 3.2f, Color.White);
        c.Line(new(33, 15), new(15, 33), 3.2f, Color.White);
        t.MarkChanged();
        return t;
    }

    /// <summary>A bevelled rounded box: a top-to-bottom gradient inside a darker rim.</summary>
    private static Texture RoundBox(string name, int w, int h, float radius, string topHex, string bottomHex, string rimHex)
    {
        var t = new Texture(name, w, h);
        var c = new ShapeCanvas(t);
        var top = Color.FromHex(topHex);
        var bottom = Color.FromHex(bottomHex);
        c.RoundRect(0, 0, w, h, radius, _ => Color.FromHex(rimHex));
        // These arguments are edges, not a width and height, so the rim is 3 pixels wide and 4 at
        // the bottom. The blend runs from 0 at y = 3 to 1 at y = h - 4; with h = 40, y = 36 gives
        // 33 / 33. The Max calls keep the radius and the divisor at 1 or more for small boxes.
        c.RoundRect(3, 3, w - 3, h - 4, Math.Max(1, radius - 3), y => Color.Lerp(top, bottom, (y - 3) / Math.Max(1, h - 7)));
        t.MarkChanged();
        return t;
    }
}
