using Raylib_cs;

namespace Loftwick.Desktop.Window;

/// <summary>The window's icon, drawn in code: a small stack of bevelled blocks under a sky.</summary>
public static class WindowIcon
{
    public static Image Make(int size = 64)
    {
        var img = Raylib.GenImageGradientLinear(size, size, 0, new Color(120, 190, 250, 255), new Color(40, 100, 200, 255));
        var block = size / 4;
        var colours = new[]
        {
            new Color(232, 71, 75, 255), new Color(245, 209, 66, 255), new Color(63, 143, 232, 255),
            new Color(92, 196, 106, 255), new Color(155, 93, 229, 255), new Color(243, 156, 52, 255),
        };
        var layout = new (int X, int Y, int C)[] { (0, 3, 0), (1, 3, 1), (2, 3, 2), (3, 3, 3), (1, 2, 4), (2, 2, 5), (1, 1, 0), };
        foreach (var (x, y, c) in layout)
        {
            var r = new Rectangle(x * block + 1, y * block + 1, block - 2, block - 2);
            Raylib.ImageDrawRectangleRec(ref img, r, colours[c]);
            Raylib.ImageDrawRectangle(ref img, (int)r.X + 2, (int)r.Y + 2, (int)r.Width - 4, 3, new Color(255, 255, 255, 110));
        }
        // a small dragon's head on top: a green circle with an eye
        Raylib.ImageDrawCircle(ref img, 2 * block + block / 2, block + block / 2, block / 2 - 1, new Color(60, 170, 90, 255));
        Raylib.ImageDrawCircle(ref img, 2 * block + block / 2 + 2, block + block / 2 - 2, Math.Max(1, block / 8), Color.White);
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        return img;
    }
}
