/*
 * Holds the menus' palette and paints their pictures from simple shapes. The first read of Atlas
 * runs Build, which paints the textures on pool threads, waits for them and then registers them by
 * name on the calling thread. The shape methods (buttons, plates, ribbon, backdrop) also serve
 * LevelTileArt and PromptArt directly, for textures that stay outside the atlas. Button painters
 * take an icon callback and run it last, so icons lie on top and depend on the pixel size of the
 * button they are written for.
 */
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Widgets;

namespace Loftwick.Game.Art;

/// <summary>
/// The pictures of the home, select and shell screens, painted once in code: buttons with icons, panels,
/// the sky backdrop, the padlock. Shared read-only for the whole run.
/// </summary>
public static class UiArt
{
    /// <summary>
    /// Most colours come in pairs: the plain one is the top of a button's gradient, the Dark one
    /// its bottom and rim.
    /// </summary>
    public static readonly Color Green = new(0.36f, 0.78f, 0.36f), GreenDark = new(0.18f, 0.52f, 0.22f);
    public static readonly Color Orange = new(1f, 0.64f, 0.2f), OrangeDark = new(0.85f, 0.4f, 0.1f);
    public static readonly Color Blue = new(0.33f, 0.62f, 0.98f), BlueDark = new(0.16f, 0.36f, 0.78f);
    public static readonly Color Purple = new(0.66f, 0.45f, 0.95f), PurpleDark = new(0.42f, 0.25f, 0.72f);
    public static readonly Color Red = new(0.95f, 0.36f, 0.33f), RedDark = new(0.7f, 0.16f, 0.16f);
    public static readonly Color Gold = new(1f, 0.84f, 0.3f), GoldDark = new(0.85f, 0.58f, 0.1f);
    public static readonly Color Cream = new(1f, 0.97f, 0.9f), CreamDark = new(0.93f, 0.86f, 0.72f);
    public static readonly Color Ink = new(0.22f, 0.2f, 0.3f);

    /// <summary>
    /// Lazy puts Build off until the class's static fields are set. Run from a field initialiser,
    /// Build would wait for pool threads that themselves wait for this class to finish
    /// initialising. A painter started by Build must not read Atlas, as it would wait for the value
    /// being built. If Build throws, Lazy keeps the exception and throws it again on later reads.
    /// </summary>
    private static readonly Lazy<SpriteAtlas> LazyAtlas = new(Build);

    /// <summary>The widget pictures; the first caller paints them (side by side), callers meanwhile wait for it.</summary>
    public static SpriteAtlas Atlas => LazyAtlas.Value;

    /// <summary>
    /// Blocks until the last picture is done. WhenAll returns results in the order of the list,
    /// whichever thread finishes first, so entries are added in a fixed order.
    /// </summary>
    private static SpriteAtlas Build()
    {
        // each picture is its own texture, so they are painted on as many threads as there are
        var painted = Task.WhenAll(new Func<Texture>[]
        {
            () => RoundButton("sound_on", Orange, OrangeDark, t => Speaker(t, true)),
            () => RoundButton("sound_off", new Color(0.65f, 0.65f, 0.7f), new Color(0.42f, 0.42f, 0.5f), t => Speaker(t, false)),
            () => RoundButton("btn_help", Blue, BlueDark, QuestionMark),
            () => RoundButton("btn_share", Purple, PurpleDark, ShareIcon),
            () => RoundButton("btn_leaderboard", Gold, GoldDark, Trophy),
            () => RoundButton("btn_close", Red, RedDark, Cross),
            () => RoundButton("btn_back", Blue, BlueDark, BackArrow),
            () => Pill("btn_play", 300, 110, Green, GreenDark, PlayTriangle),
            () => Pill("btn_green", 240, 80, Green, GreenDark, null),
            () => Pill("btn_blue", 240, 80, Blue, BlueDark, null),
            () => Pill("btn_red", 240, 80, Red, RedDark, null),
            () => Pill("btn_text", 200, 56, new Color(1, 1, 1, 0.28f), new Color(1, 1, 1, 0.18f), null),
            () => Panel("panel", 220, 300),
            () => Plate("row_plate", 256, 104, new Color(0.22f, 0.33f, 0.58f), new Color(0.15f, 0.24f, 0.45f)),
            () => Ribbon("ribbon", 340, 90, Red, RedDark),
            () => Backdrop("home_bg", 270, 480),
            () => Backdrop("select_bg", 270, 480, blockStack: false),
            () => Padlock("lock", 64),
            () =>
            {
                // At scale 1.15 the wings reach 55 px either side of x = 60 and the horns 46 px
                // above y = 54, so the dragon just fits in 120 x 100.
                var dragon = new Texture("dragon", 120, 100);
                PromptArt.Dragon(dragon, 60, 54, 1.15f, happy: true);
                return dragon;
            },
        }.Select(Task.Run)).GetAwaiter().GetResult();

        var a = new SpriteAtlas("ui");
        foreach (var t in painted)
        {
            // The texture's name is its key in the atlas: LevelTileArt asks for "lock", so
            // renaming a picture above means changing its lookups too.
            a.Add(t.Name, t);
            if (t.Name != "home_bg") continue;
            // its outer rows and columns, which a reshaped window carries on to its edges
            a.Add("home_bg_left", t, new Rect(0, 0, 1, t.Height));
            // The strips are regions of the same texture, not copies; for the 270 px wide picture
            // this one is column 269.
            a.Add("home_bg_right", t, new Rect(t.Width - 1, 0, 1, t.Height));
            a.Add("home_bg_top", t, new Rect(0, 0, t.Width, 1));
            a.Add("home_bg_bottom", t, new Rect(0, t.Height - 1, t.Width, 1));
        }
        return a;
    }

    // ---- buttons --------------------------------------------------------------------------------------

    public static Texture RoundButton(string name, Color top, Color bottom, Action<Texture>? icon)
    {
        const int s = 96;
        var t = new Texture(name, s, s);
        // The shadow sits 3 px low with radius 45, so it ends exactly at the texture's bottom
        // edge, 51 + 45 = 96.
        Painter.FillCircle(t, s / 2f, s / 2f + 3, s / 2f - 3, new Color(0, 0, 0, 0.25f));
        Painter.FillCircle(t, s / 2f, s / 2f, s / 2f - 4, bottom);
        // The face ends at row 84 while the dark disc behind it ends at 92, twice the 4 px left at
        // the top, which gives the button its thickness.
        Painter.FillRoundedRect(t, 8, 8, s - 16, s - 20, (s - 16) / 2f, top, Color.Lerp(top, bottom, 0.4f));
        Painter.Ring(t, s / 2f, s / 2f, s / 2f - 5, 3, new Color(1, 1, 1, 0.9f));
        Painter.FillRoundedRect(t, 24, 12, s - 48, 14, 7, new Color(1, 1, 1, 0.35f), new Color(1, 1, 1, 0.05f));
        icon?.Invoke(t);
        return t;
    }

    /// <summary>A rounded button face; <paramref name="left"/> and <paramref name="right"/> leave clear margins in the texture.</summary>
    public static Texture Pill(string name, int w, int h, Color top, Color bottom, Action<Texture>? icon, float left = 0, float right = 0)
    {
        var t = new Texture(name, w, h);
        // Margins narrow only the button's layers: 130 px wide with left = 14 gives bw = 116. The
        // icon still gets the whole texture and must allow for a margin itself.
        var bw = w - left - right;
        Painter.FillRoundedRect(t, left + 2, 6, bw - 4, h - 8, (h - 8) / 2f, new Color(0, 0, 0, 0.25f), new Color(0, 0, 0, 0.25f));
        // Shadow and face have the same size, 4 px apart in height: at h = 110 the face covers
        // rows 2 to 104 and the shadow shows below it down to 108.
        Painter.FillRoundedRect(t, left + 2, 2, bw - 4, h - 8, (h - 8) / 2f, top, bottom);
        Painter.FillRoundedRect(t, left + h / 3f, 6, bw - 2 * h / 3f, (h - 8) / 3f, (h - 8) / 6f, new Color(1, 1, 1, 0.35f), new Color(1, 1, 1, 0.02f));
        icon?.Invoke(t);
        return t;
    }

    /// <summary>An opaque plate with small rounded corners and a shadow: a list's row, which the sky must not show through.</summary>
    public static Texture Plate(string name, int w, int h, Color top, Color bottom)
    {
        var t = new Texture(name, w, h);
        Painter.FillRoundedRect(t, 0, 4, w, h - 4, 14, new Color(0, 0, 0, 0.25f), new Color(0, 0, 0, 0.25f));
        Painter.FillRoundedRect(t, 0, 0, w, h - 4, 14, top, bottom);
        return t;
    }

    public static Texture Panel(string name, int w, int h)
    {
        var t = new Texture(name, w, h);
        Painter.FillRoundedRect(t, 0, 4, w, h - 4, 26, new Color(0, 0, 0, 0.25f), new Color(0, 0, 0, 0.25f));
        Painter.FillRoundedRect(t, 0, 0, w, h - 6, 26, CreamDark, CreamDark);
        // The inner radius is the outer 26 less the 6 px inset, so the border keeps its width
        // round the corners.
        Painter.FillRoundedRect(t, 6, 6, w - 12, h - 18, 20, Cream, new Color(0.98f, 0.93f, 0.83f));
        return t;
    }

    public static Texture Ribbon(string name, int w, int h, Color top, Color bottom)
    {
        var t = new Texture(name, w, h);
        // The fifth point lies inside the outer edge and cuts the swallowtail notch, so the
        // outline is concave. The band is painted after both tails and hides their inner ends.
        Painter.FillPolygon(t, bottom, (0, h * 0.3f), (w * 0.14f, h * 0.3f), (w * 0.14f, h * 0.95f), (0, h * 0.95f), (w * 0.06f, h * 0.62f));
        Painter.FillPolygon(t, bottom, (w, h * 0.3f), (w * 0.86f, h * 0.3f), (w * 0.86f, h * 0.95f), (w, h * 0.95f), (w * 0.94f, h * 0.62f));
        Painter.FillRoundedRect(t, w * 0.08f, 0, w * 0.84f, h * 0.8f, 14, top, bottom);
        Painter.FillRoundedRect(t, w * 0.12f, 6, w * 0.76f, h * 0.18f, 8, new Color(1, 1, 1, 0.3f), new Color(1, 1, 1, 0.05f));
        return t;
    }

    /// <summary>Sky, distant hills, grass and a little block tower: the backdrop of the menus.</summary>
    /// <summary>The menus' sky and hills; the home screen's has a little block stack in the free bottom-right corner.</summary>
    public static Texture Backdrop(string name, int w, int h, bool blockStack = true)
    {
        var t = new Texture(name, w, h);
        // Positions are laid out for 270 x 480 and scaled per axis, but radii and block sizes use
        // sx alone, so circles stay round and blocks square at other proportions, such as
        // PromptArt's 240 x 400.
        float sx = w / 270f, sy = h / 480f;
        Painter.VerticalGradient(t, new Color(0.38f, 0.66f, 0.98f), new Color(0.78f, 0.92f, 1f));
        foreach (var (cx, cy, r) in new[] { (50f, 90f, 18f), (72f, 84f, 22f), (96f, 92f, 16f), (200f, 150f, 16f), (222f, 142f, 21f), (244f, 152f, 14f) })
            Painter.FillCircle(t, cx * sx, cy * sy, r * sx, new Color(1, 1, 1, 0.85f));
        // Both hills are centred below the picture, so just their tops show: at 480 rows the first
        // rises to 520 - 160 = 360. The grass, painted later, covers their feet.
        Painter.FillCircle(t, 60 * sx, 520 * sy, 160 * sx, new Color(0.47f, 0.75f, 0.45f));
        Painter.FillCircle(t, 240 * sx, 540 * sy, 170 * sx, new Color(0.4f, 0.68f, 0.4f));
        var grass = 46 * sy;
        Painter.FillRoundedRect(t, 0, h - grass, w, grass, 0, new Color(0.36f, 0.72f, 0.3f), new Color(0.24f, 0.52f, 0.2f));
        if (!blockStack) return t;
        var colours = new[] { Red, Gold, Green, Blue, Purple };
        var cell = 22 * sx;
        // Rows hold 3, 2, 3 and 2 blocks from the ground up, the odd ones shifted by half a cell
        // like bricks.
        for (var row = 0; row < 4; row++)
            for (var col = 0; col < 3 - row % 2; col++)
            {
                // Starting each row two colours further on varies the rows: row 2 begins at index
                // 4 (Purple) and wraps to Red and Gold.
                var c = colours[(row * 2 + col) % colours.Length];
                // right of the home screen's ranking button
                float x = 200 * sx + col * cell + (row % 2) * cell / 2, y = h - grass - (row + 1) * cell;
                Painter.FillRoundedRect(t, x, y, cell - 1, cell - 1, 4 * sx, c, c * 0.75f);
            }
        return t;
    }

    public static Texture Padlock(string name, int s)
    {
        var t = new Texture(name, s, s);
        // The shackle is a whole ring; the body, painted next from 0.42 s down, hides its lower
        // half.
        Painter.Ring(t, s / 2f, s * 0.4f, s * 0.22f, s * 0.09f, new Color(0.75f, 0.78f, 0.85f));
        Painter.FillRoundedRect(t, s * 0.18f, s * 0.42f, s * 0.64f, s * 0.5f, s * 0.08f, Gold, GoldDark);
        Painter.FillCircle(t, s / 2f, s * 0.62f, s * 0.07f, Ink);
        Painter.FillRoundedRect(t, s * 0.46f, s * 0.62f, s * 0.08f, s * 0.16f, s * 0.03f, Ink, Ink);
        return t;
    }

    // ---- icons ----------------------------------------------------------------------------------------

    private static readonly Color IconColor = Color.White;

    private static void Speaker(Texture t, bool on)
    {
        Painter.FillPolygon(t, IconColor, (28, 38), (40, 38), (54, 26), (54, 70), (40, 58), (28, 58));
        if (on)
        {
            Painter.Line(t, 62, 38, 66, 48, 5, IconColor);
            Painter.Line(t, 66, 48, 62, 58, 5, IconColor);
            Painter.Line(t, 70, 30, 77, 48, 5, IconColor);
            Painter.Line(t, 77, 48, 70, 66, 5, IconColor);
        }
        else
        {
            Painter.Line(t, 62, 38, 78, 58, 6, IconColor);
            Painter.Line(t, 78, 38, 62, 58, 6, IconColor);
        }
    }

    private static void QuestionMark(Texture t)
    {
        // upper hook: an arc from the left round over the top to the lower right
        const float cx = 48, cy = 38, r = 13;
        // The hook is 24 short strokes between 25 points; the first point has no predecessor and
        // draws nothing. As y grows downwards, rising angles run clockwise: 190 degrees is the
        // left end, 270 the top, and 430 (70) the lower right, near (52, 50), where the stem
        // starts.
        float? px = null, py = null;
        for (var deg = 190; deg <= 430; deg += 10)
        {
            var a = deg * MathF.PI / 180;
            float x = cx + r * MathF.Cos(a), y = cy + r * MathF.Sin(a);
            if (px != null) Painter.Line(t, px.Value, py!.Value, x, y, 8, IconColor);
            (px, py) = (x, y);
        }
        Painter.Line(t, px!.Value, py!.Value, 48, 58, 8, IconColor);
        Painter.FillCircle(t, 48, 71, 5.5f, IconColor);
    }

    private static void ShareIcon(Texture t)
    {
        Painter.Line(t, 34, 48, 62, 32, 5, IconColor);
        Painter.Line(t, 34, 48, 62, 64, 5, IconColor);
        Painter.FillCircle(t, 34, 48, 9, IconColor);
        Painter.FillCircle(t, 62, 32, 9, IconColor);
        Painter.FillCircle(t, 62, 64, 9, IconColor);
    }

    private static void Trophy(Texture t)
    {
        // The handles are full rings painted first, so the cup covers their inner halves.
        Painter.Ring(t, 33, 38, 8, 4, IconColor);
        Painter.Ring(t, 63, 38, 8, 4, IconColor);
        Painter.FillPolygon(t, IconColor, (32, 26), (64, 26), (62, 40), (56, 50), (40, 50), (34, 40));
        Painter.FillRoundedRect(t, 44, 48, 8, 12, 2, IconColor, IconColor);
        Painter.FillRoundedRect(t, 34, 60, 28, 9, 3, IconColor, IconColor);
    }

    private static void Cross(Texture t)
    {
        Painter.Line(t, 34, 34, 62, 62, 9, IconColor);
        Painter.Line(t, 62, 34, 34, 62, 9, IconColor);
    }

    private static void BackArrow(Texture t)
    {
        Painter.FillPolygon(t, IconColor, (28, 48), (48, 30), (48, 66));
        // The shaft starts 4 px inside the arrowhead, so no gap shows where they meet.
        Painter.Line(t, 44, 48, 68, 48, 10, IconColor);
    }

    private static void PlayTriangle(Texture t)
    {
        // This is the middle of Pill's face, which starts at row 2 and is Height - 8 tall: 53 for
        // a height of 110. The texture's own middle would be 55, too low because of the shadow.
        var cy = (t.Height - 8) / 2f + 2;
        Painter.FillPolygon(t, IconColor, (t.Width / 2f - 18, cy - 24), (t.Width / 2f + 24, cy), (t.Width / 2f - 18, cy + 24));
    }
}
