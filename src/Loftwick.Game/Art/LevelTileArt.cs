/*
 * Paints the select screen's level tiles and a set of round icon buttons, each on the first read
 * of its property, and keeps the texture in a static field for later reads. Tiles are stacked here
 * from rounded rectangles, while the buttons come from UiArt.RoundButton, which calls one of the
 * icon painters below once the button's face is done. Those painters use fixed pixels on its 96 x
 * 96 texture, centred on (48, 48).
 */
using Loftwick.Engine.Drawing;

namespace Loftwick.Game.Art;

/// <summary>Faces of the select screen's tiles: open, bonus, and locked with a padlock.</summary>
public static class LevelTileArt
{
    private static Texture? _open, _bonus, _locked, _replay, _home, _quit, _hint;

    public static Texture Open => _open ??= Tile("tile_open", UiArt.Blue, UiArt.BlueDark, false);
    /// <summary>
    /// Star paints onto the texture Tile has just made and hands the same one back.
    /// </summary>
    public static Texture Bonus => _bonus ??= Star(Tile("tile_bonus", UiArt.Gold, UiArt.GoldDark, false));
    public static Texture Locked => _locked ??= Tile("tile_locked", new Color(0.62f, 0.64f, 0.7f), new Color(0.42f, 0.44f, 0.52f), true);

    public static Texture Replay => _replay ??= UiArt.RoundButton("icon_replay", UiArt.Green, UiArt.GreenDark, ReplayIcon);
    public static Texture HomeIcon => _home ??= UiArt.RoundButton("icon_home", UiArt.Blue, UiArt.BlueDark, House);
    public static Texture Hint => _hint ??= UiArt.RoundButton("icon_hint", UiArt.Gold, UiArt.GoldDark, Bulb);
    public static Texture Quit => _quit ??= UiArt.RoundButton("icon_quit", UiArt.Red, UiArt.RedDark, Power);

    private static Texture Tile(string name, Color top, Color bottom, bool padlock)
    {
        const int s = 128;
        var t = new Texture(name, s, s);
        // Back to front: a full plate in the bottom colour, then a 116 x 114 face that leaves 6 px
        // of it at the top and sides and 8 px below, then the gloss.
        Painter.FillRoundedRect(t, 0, 0, s, s, 20, bottom, bottom);
        Painter.FillRoundedRect(t, 6, 6, s - 12, s - 14, 16, top, Color.Lerp(top, bottom, 0.5f));
        Painter.FillRoundedRect(t, 18, 10, s - 36, 18, 9, new Color(1, 1, 1, 0.35f), new Color(1, 1, 1, 0.05f));
        if (padlock)
        {
            // clear of the bottom rows: the tile's top face shows the picture's bottom edge as a thin strip,
            // which would otherwise be a sliver of the padlock's gold
            var lockPic = UiArt.Atlas.Get("lock")!;
            // The 64 px padlock covers columns 32 to 95, centred in 128, and rows 50 to 113,
            // leaving 14 rows below.
            for (var y = 0; y < lockPic.Height; y++)
                for (var x = 0; x < lockPic.Width; x++)
                    Painter.Blend(t, 32 + x, 50 + y, lockPic.GetPixel(x, y));
        }
        return t;
    }

    private static Texture Star(Texture t)
    {
        float cx = t.Width / 2f, cy = t.Height / 2f + 4, ro = t.Width * 0.32f, ri = t.Width * 0.13f;
        Painter.FillStar(t, cx, cy + 4, ro, ri, new Color(0.75f, 0.42f, 0.05f)); // drop shadow
        Painter.FillStar(t, cx, cy, ro, ri, Color.White);
        return t;
    }

    private static void ReplayIcon(Texture t)
    {
        Painter.Ring(t, 48, 48, 18, 7, Color.White);
        // A patch in the button's own top colour cuts the ring open; the arrowhead overlaps it and
        // so comes last. A new colour in Replay must be repeated here.
        Painter.FillRoundedRect(t, 48, 20, 22, 22, 2, UiArt.Green, UiArt.Green);
        Painter.FillPolygon(t, Color.White, (46, 18), (62, 30), (46, 40));
    }

    private static void House(Texture t)
    {
        Painter.FillPolygon(t, Color.White, (48, 24), (72, 46), (24, 46));
        Painter.FillRoundedRect(t, 31, 44, 34, 26, 3, Color.White, Color.White);
        Painter.FillRoundedRect(t, 43, 54, 10, 16, 2, UiArt.Blue, UiArt.Blue);
    }

    private static void Power(Texture t)
    {
        Painter.Ring(t, 48, 50, 18, 7, Color.White);
        // The same cut as in ReplayIcon: the red patch opens the ring's top before the bar is
        // drawn through the gap.
        Painter.FillRoundedRect(t, 40, 22, 16, 22, 3, UiArt.Red, UiArt.Red);
        Painter.Line(t, 48, 24, 48, 48, 7, Color.White);
    }

    private static void Bulb(Texture t)
    {
        Painter.FillCircle(t, 48, 42, 17, Color.White);
        Painter.FillRoundedRect(t, 39, 52, 18, 14, 3, Color.White, Color.White);
        Painter.FillRoundedRect(t, 40, 66, 16, 5, 2, UiArt.GoldDark, UiArt.GoldDark);
        Painter.FillRoundedRect(t, 42, 72, 12, 4, 2, UiArt.GoldDark, UiArt.GoldDark);
        Painter.Line(t, 44, 44, 48, 52, 2.5f, UiArt.Gold);
        Painter.Line(t, 52, 44, 48, 52, 2.5f, UiArt.Gold);
    }
}
