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
    public static Texture Title => _title ??= UiArt.Ribbon("prompt_title", 340, 90, UiArt.Red, UiArt.RedDark);
    public static Texture Exit => _exit ??= UiArt.Pill("prompt_exit", 130, 70, UiArt.Red, UiArt.RedDark, null);
    public static Texture Rate => _rate ??= UiArt.Pill("prompt_rate", 174, 70, UiArt.Gold, UiArt.GoldDark, Star);
    public static Texture Back => _back ??= UiArt.Pill("prompt_back", 130, 70, UiArt.Green, UiArt.GreenDark, null);
    public static Texture MoreGames => _more ??= UiArt.Pill("prompt_more_games", 190, 60, UiArt.Purple, UiArt.PurpleDark, Grid);
    public static Texture DownloadGames => _download ??= UiArt.Pill("prompt_download_games", 190, 60, UiArt.Blue, UiArt.BlueDark, DownArrow);

    private static GuiSkin MakeSkin()
    {
        var hover = new Texture("prompt_hover", 8, 8);
        hover.Fill(new Color(1, 1, 1, 0.12f));
        var press = new Texture("prompt_press", 8, 8);
        press.Fill(new Color(0, 0, 0, 0.18f));
        return new GuiSkin("New GUISkin")
        {
            Button = new GuiStyle { Hover = hover, Active = press, TextColor = Color.White, FontSize = 26, Bold = true },
            Label = new GuiStyle { TextColor = Color.White, FontSize = 26, Bold = true },
        };
    }

    /// <summary>A dimming veil with a cream card behind the prompt's buttons (reference 480 x 800).</summary>
    private static Texture MakeOverlay()
    {
        var t = new Texture("prompt_overlay", 240, 400);
        t.Fill(new Color(0.05f, 0.07f, 0.15f, 0.55f));
        PaintKit.FillRoundedRect(t, 8, 70, 224, 320, 18, new Color(0.16f, 0.22f, 0.42f, 0.96f), new Color(0.1f, 0.13f, 0.28f, 0.96f));
        PaintKit.FillRoundedRect(t, 14, 76, 212, 308, 14, new Color(0.22f, 0.3f, 0.55f, 0.5f), new Color(0.14f, 0.18f, 0.36f, 0.2f));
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
