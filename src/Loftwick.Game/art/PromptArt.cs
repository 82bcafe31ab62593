using Loftwick.Engine;
using Loftwick.Platform;

namespace Loftwick.Game;

/// <summary>The exit prompt's pictures and GUI skin, painted once.</summary>
public static class PromptArt
{
    private static GuiSkin? _skin;
    private static Texture? _bg, _overlay, _title, _exit, _rate, _back, _more, _download;

    public static GuiSkin Skin => _skin ??= MakeSkin();
    public static Texture GameBackground => _bg ??= UiArt.Backdrop("prompt_game_bg", 240, 400);
    public static Texture Overlay => _overlay ??= MakeOverlay();
    // The prompt draws everything after its veil with tint alpha 255, which makes any texel that is not
    // fully clear opaque: its pictures are painted with hard alpha, the buttons pre-blended over the card.
    public static readonly Color CardColor = new(0.16f, 0.22f, 0.42f);

    public static Texture Title => _title ??= Hard(UiArt.Ribbon("prompt_title", 340, 90, UiArt.Red, UiArt.RedDark));
    public static Texture Exit => _exit ??= OnCard(UiArt.Pill("prompt_exit", 130, 70, UiArt.Red, UiArt.RedDark, null));
    public static Texture Rate => _rate ??= OnCard(UiArt.Pill("prompt_rate", 174, 70, UiArt.Gold, UiArt.GoldDark, Star));
    public static Texture Back => _back ??= OnCard(UiArt.Pill("prompt_back", 130, 70, UiArt.Green, UiArt.GreenDark, null));
    public static Texture MoreGames => _more ??= OnCard(UiArt.Pill("prompt_more_games", 190, 60, UiArt.Purple, UiArt.PurpleDark, Grid));
    public static Texture DownloadGames => _download ??= OnCard(UiArt.Pill("prompt_download_games", 190, 60, UiArt.Blue, UiArt.BlueDark, DownArrow));

    private static Texture Hard(Texture t)
    {
        PaintKit.HardenAlpha(t);
        return t;
    }

    private static Texture OnCard(Texture t)
    {
        PaintKit.FlattenOver(t, CardColor);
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

    /// <summary>The card behind the prompt's text and buttons (reference 480 x 800); clear around it.</summary>
    private static Texture MakeOverlay()
    {
        var t = new Texture("prompt_overlay", 240, 400);
        var rim = new Color(0.95f, 0.8f, 0.35f);
        PaintKit.FillRoundedRect(t, 1, 66, 238, 328, 20, rim, rim * 0.8f);
        PaintKit.FillRoundedRect(t, 5, 70, 230, 320, 17, CardColor, CardColor);
        PaintKit.HardenAlpha(t);
        return t;
    }

    private static void Star(Texture t)
    {
        const int n = 5;
        float cx = 30, cy = 31, ro = 17, ri = 7;
        var pts = new (float, float)[n * 2];
        for (var i = 0; i < n * 2; i++)
        {
            var a = -MathF.PI / 2 + i * MathF.PI / n;
            var r = i % 2 == 0 ? ro : ri;
            pts[i] = (cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        // a star is not convex: draw it as five triangles round the centre
        for (var i = 0; i < n * 2; i++)
            PaintKit.FillPolygon(t, Color.White, (cx, cy), pts[i], pts[(i + 1) % (n * 2)]);
    }

    private static void Grid(Texture t)
    {
        for (var i = 0; i < 2; i++)
        for (var j = 0; j < 2; j++)
            PaintKit.FillRoundedRect(t, 16 + i * 15, 14 + j * 15, 12, 12, 3, Color.White, Color.White);
    }

    private static void DownArrow(Texture t)
    {
        PaintKit.Line(t, 30, 14, 30, 34, 7, Color.White);
        PaintKit.FillPolygon(t, Color.White, (19, 30), (41, 30), (30, 44));
    }
}
