using Loftwick.Game.Art;
using Raylib_cs;
using EngineTexture = Loftwick.Engine.Drawing.Texture;

namespace Loftwick.Desktop.Window;

/// <summary>The game's icon, painted by the game's own art: set on the window, or written as PNG files for a desktop's icon theme.</summary>
public static unsafe class WindowIcon
{
    /// <summary>The name the menu entry asks the icon theme for: the application id, as desktops expect.</summary>
    public const string ThemeName = "io.github.loftwick.Loftwick";

    public static void SetOnWindow()
    {
        // the window library copies the pixels, so the picture need only live for the call
        var icon = AppIcon.Paint(64);
        fixed (uint* p = icon.Pixels) Raylib.SetWindowIcon(AsImage(icon, p));
    }

    /// <summary>Writes DIR/NxN/apps/ThemeName.png for every theme size; returns the files written.</summary>
    public static IReadOnlyList<string> WriteThemeIcons(string dir)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var written = new List<string>();
        foreach (var size in AppIcon.ThemeSizes)
        {
            var folder = Path.Combine(dir, $"{size}x{size}", "apps");
            Directory.CreateDirectory(folder);
            var file = Path.Combine(folder, ThemeName + ".png");
            var icon = AppIcon.Paint(size);
            bool ok;
            fixed (uint* p = icon.Pixels) ok = Raylib.ExportImage(AsImage(icon, p), file);
            if (!ok) throw new IOException($"The icon {file} could not be written.");
            written.Add(file);
        }
        return written;
    }

    private static Image AsImage(EngineTexture t, uint* pixels) =>
        new() { Data = pixels, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
}
