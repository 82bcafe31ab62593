using Loftwick.Engine.Drawing;
using Loftwick.Engine.ImmediateGui;

namespace Loftwick.Game.Art;

/// <summary>The exit prompt's pictures and GUI skin, painted once.</summary>
public static class PromptArt
{
    private static GuiSkin? _skin;
    private static Texture? _bg, _overlay, _title, _exit, _rate, _back, _more, _download;

    public static GuiSkin Skin => _skin ??= MakeSkin();
    /// <summary>
    /// This backdrop is neither hardened nor flattened, unlike the pictures that belong to the
    /// card.
    /// </summary>
    public static Texture GameBackground => _bg ??= UiArt.Backdrop("prompt_game_bg", 240, 400);
    public static Texture Overlay => _overlay ??= MakeOverlay();
    // The prompt draws everything after its veil with tint alpha 255, which makes any texel that is not
    // fully clear opaque: its pictures are painted with hard alpha, the buttons pre-blended over the card.
    public static readonly Color CardColor = new(0.16f, 0.22f, 0.42f);

    public static Texture Title => _title ??= Hard(UiArt.Ribbon("prompt_title", 340, 90, UiArt.Red, UiArt.RedDark));
    /// <summary>Clear texels on the outer side of Exit and Back keep them off the card's rim at the layout's edge spots.</summary>
    public const float EdgeMargin = 14;

    public static Texture Exit => _exit ??= OnCard(UiArt.Pill("prompt_exit", 130, 70, UiArt.Red, UiArt.RedDark, null, left: EdgeMargin));
    public static Texture Rate => _rate ??= OnCard(UiArt.Pill("prompt_rate", 174, 70, UiArt.Gold, UiArt.GoldDark, Star));
    public static Texture Back => _back ??= OnCard(UiArt.Pill("prompt_back", 130, 70, UiArt.Green, UiArt.GreenDark, null, right: EdgeMargin));
    public static Texture MoreGames => _more ??= OnCard(UiArt.Pill("prompt_more_games", 190, 60, UiArt.Purple, UiArt.PurpleDark, Grid));
    public static Texture DownloadGames => _download ??= OnCard(UiArt.Pill("prompt_download_games", 190, 60, UiArt.Blue, UiArt.BlueDark, DownArrow));

    private static Texture Hard(Texture t)
    {
        Painter.HardenAlpha(t);
        return t;
    }

    /// <summary>
    /// Blends soft edges and shadows into CardColor, the same colour MakeOverlay fills the card
    /// with. If the two differed, each button would show a halo of the other colour.
    /// </summary>
    private static Texture OnCard(Texture t)
    {
        Painter.FlattenOver(t, CardColor);
        return t;
    }

    private static GuiSkin MakeSkin()
    {
        // The buttons are the pictures under them; the style itself draws nothing.
        return new GuiSkin("New GUISkin")
        {
            Button = new GuiStyle { TextColor = Color.White, FontSize = 26, Bold = true },
            Label = new GuiStyle { TextColor = Color.White, FontSize = 26, Bold = true },
        };
    }

    private static Texture? _quitCard;

    /// <summary>
    /// The level's quit question in the home screen's exit prompt's look: the same rimmed card and sad-eyed
    /// dragon, for the widgets (soft edges kept), so the game asks "quit?" in one style everywhere.
    /// </summary>
    public static Texture QuitCard => _quitCard ??= MakeQuitCard();

    private static Texture MakeQuitCard()
    {
        var t = new Texture("prompt_quit_card", 240, 262);
        t.Fill(Color.Clear);
        var rim = new Color(0.95f, 0.8f, 0.35f);
        Painter.FillRoundedRect(t, 1, 1, 238, 260, 20, rim, rim * 0.8f);
        Painter.FillRoundedRect(t, 5, 5, 230, 252, 17, CardColor, CardColor);
        Dragon(t, 120, 108, 0.9f);
        return t;
    }

    /// <summary>The card behind the prompt's text and buttons (reference 480 x 800); clear around it.</summary>
    private static Texture MakeOverlay()
    {
        // The texture is half the 480 x 800 reference size, so a position here is half its layout
        // position. The card's outer edge at x = 1 sits at 2 in the layout.
        var t = new Texture("prompt_overlay", 240, 400);
        var rim = new Color(0.95f, 0.8f, 0.35f);
        Painter.FillRoundedRect(t, 1, 66, 238, 328, 20, rim, rim * 0.8f);
        Painter.FillRoundedRect(t, 5, 70, 230, 320, 17, CardColor, CardColor);
        Dragon(t, 120, 132, 1f);
        // Hardening comes last so that it also covers the edges left by the dragon.
        Painter.HardenAlpha(t);
        return t;
    }

    /// <summary>A small sad-eyed dragon waving goodbye, centred at (cx, cy).</summary>
    public static void Dragon(Texture t, float cx, float cy, float s, bool happy = false)
    {
        // Every offset is multiplied by s, so the figure scales about its centre. The wings reach
        // 48 units to each side, the horns 40 up and the head 27 down. At s = 1.15 around (60, 54)
        // that spans about 5..115 across and 8..85 down, inside a 120 x 100 texture.
        var green = new Color(0.42f, 0.8f, 0.38f);
        var dark = new Color(0.24f, 0.55f, 0.24f);
        var wing = new Color(0.62f, 0.42f, 0.9f);
        // Wings and horns go first so that the head covers their inner ends.
        Painter.FillPolygon(t, wing, (cx - 18 * s, cy - 4 * s), (cx - 48 * s, cy - 26 * s), (cx - 40 * s, cy + 6 * s));
        Painter.FillPolygon(t, wing, (cx + 18 * s, cy - 4 * s), (cx + 48 * s, cy - 26 * s), (cx + 40 * s, cy + 6 * s));
        Painter.FillPolygon(t, UiArt.Gold, (cx - 16 * s, cy - 22 * s), (cx - 10 * s, cy - 40 * s), (cx - 4 * s, cy - 24 * s));
        Painter.FillPolygon(t, UiArt.Gold, (cx + 16 * s, cy - 22 * s), (cx + 10 * s, cy - 40 * s), (cx + 4 * s, cy - 24 * s));
        Painter.FillCircle(t, cx, cy, 27 * s, dark);
        Painter.FillCircle(t, cx, cy - 1 * s, 25 * s, green);
        Painter.FillCircle(t, cx, cy + 12 * s, 13 * s, new Color(0.75f, 0.93f, 0.6f));
        foreach (var side in new[] { -1f, 1f })
        {
            Painter.FillCircle(t, cx + side * 10 * s, cy - 6 * s, 7 * s, Color.White);
            Painter.FillCircle(t, cx + side * 10 * s, cy - 4 * s, 3.5f * s, UiArt.Ink);
            // With y growing downwards, the inner end at -15 is higher than the outer end at -12,
            // and that slant makes the face sad.
            if (!happy) Painter.Line(t, cx + side * 4 * s, cy - 15 * s, cx + side * 16 * s, cy - 12 * s, 2.5f * s, dark);
            Painter.FillCircle(t, cx + side * 5 * s, cy + 8 * s, 1.6f * s, dark);
        }
        if (happy)
        {
            // Two strokes meet 4 units lower in the middle to form the smile. The return below
            // skips the flat mouth and the tear.
            Painter.Line(t, cx - 7 * s, cy + 15 * s, cx, cy + 19 * s, 2.5f * s, dark);
            Painter.Line(t, cx, cy + 19 * s, cx + 7 * s, cy + 15 * s, 2.5f * s, dark);
            Painter.FillCircle(t, cx - 17 * s, cy + 6 * s, 4 * s, new Color(1f, 0.6f, 0.6f, 0.7f));
            Painter.FillCircle(t, cx + 17 * s, cy + 6 * s, 4 * s, new Color(1f, 0.6f, 0.6f, 0.7f));
            return;
        }
        Painter.Line(t, cx - 6 * s, cy + 17 * s, cx + 6 * s, cy + 17 * s, 2.5f * s, dark);
        Painter.FillCircle(t, cx + 17 * s, cy + 3 * s, 3 * s, new Color(0.6f, 0.85f, 1f));
    }

    private static void Star(Texture t) => Painter.FillStar(t, 30, 31, 17, 7, Color.White);

    private static void Grid(Texture t)
    {
        for (var i = 0; i < 2; i++)
            for (var j = 0; j < 2; j++)
                Painter.FillRoundedRect(t, 16 + i * 15, 14 + j * 15, 12, 12, 3, Color.White, Color.White);
    }

    private static void DownArrow(Texture t)
    {
        // The shaft runs to y = 34, past the arrowhead's base at 30, so no seam shows between
        // them.
        Painter.Line(t, 30, 14, 30, 34, 7, Color.White);
        Painter.FillPolygon(t, Color.White, (19, 30), (41, 30), (30, 44));
    }
}
