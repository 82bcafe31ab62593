using Loftwick.Engine.Drawing;

namespace Loftwick.Game.Art;

/// <summary>
/// The program's icon, painted in code at any size: a rounded sky tile, a small wall of the game's block
/// colours and the happy dragon sitting on it. The window, the menu entry and the installer all use it.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes a desktop's icon theme looks for.</summary>
    public static readonly IReadOnlyList<int> ThemeSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    public static Texture Paint(int size)
    {
        if (size < 8 || size > 1024) throw new ArgumentOutOfRangeException(nameof(size), size, "An icon is 8 to 1024 pixels wide.");
        var t = new Texture($"icon{size}", size, size);
        // drawn on a 256-unit grid, scaled to the size asked for
        var s = size / 256f;
        Painter.FillRoundedRect(t, 6 * s, 6 * s, 244 * s, 244 * s, 44 * s, new Color(0.55f, 0.8f, 1f), new Color(0.2f, 0.45f, 0.85f));
        Painter.FillRoundedRect(t, 6 * s, 196 * s, 244 * s, 54 * s, 40 * s, new Color(0.45f, 0.78f, 0.35f), new Color(0.3f, 0.6f, 0.25f));

        var colours = BlockColors.All;
        var cell = 52 * s;
        var gap = 4 * s;
        // bottom row of four, then two on top of the middle, every one a different colour from its neighbours
        var blocks = new (float Col, float Row, int Colour)[] { (0, 0, 0), (1, 0, 3), (2, 0, 2), (3, 0, 1), (1, 1, 4), (2, 1, 5) };
        var left = 128 * s - 2 * cell;
        var bottom = 214 * s;
        foreach (var (col, row, colour) in blocks)
        {
            var x = left + col * cell + gap / 2;
            var y = bottom - (row + 1) * cell + gap / 2;
            var paint = colours[colour].Paint;
            Painter.FillRoundedRect(t, x, y, cell - gap, cell - gap, 8 * s, Color.Lerp(paint, Color.White, 0.25f), paint * 0.8f);
        }
        if (size >= 24) PromptArt.Dragon(t, 128 * s, 68 * s, 1.35f * s, happy: true);
        else Painter.FillCircle(t, 128 * s, 70 * s, 34 * s, new Color(0.42f, 0.8f, 0.38f));
        t.MarkChanged();
        return t;
    }
}
