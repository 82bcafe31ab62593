using System.Text.Json;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Logging;
using Loftwick.Engine.Storage;

namespace Loftwick.Desktop.Window;

/// <summary>
/// Where the window was and how large (in the desktop's pixels), and whether it filled its monitor, kept between
/// launches so the next one opens it the same way. A placement that no longer fits the desktop (a monitor was
/// unplugged, a smaller screen) is moved and shrunk onto a work area.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";

    /// <summary>Pixels of the window's title strip that must stay on a monitor for the player to grab it.</summary>
    public const int GrabStrip = 48;

    public const int MinSize = 240;

    /// <summary>
    /// The kept placement, or null when there is none. A file that cannot be read as one is kept aside
    /// (window.json.damaged-TIME), so the save at exit does not write over it.
    /// </summary>
    public static WindowPlacement? Load(string path)
    {
        if (!File.Exists(path)) return null;
        string why;
        try
        {
            var p = JsonSerializer.Deserialize(SafeFile.ReadAllText(path), PlacementJson.Default.WindowPlacement);
            if (p is { Width: >= MinSize, Height: >= MinSize }) return p;
            why = "it has no usable size";
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            why = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Window placement in {path} cannot be read ({e.Message}); the window opens at its default.");
            return null;
        }
        var aside = $"{path}.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}";
        if (SafeFile.TryMoveAside(path, aside, out var keptAs, out var failed))
            Log.Warn($"Window placement in {path} is damaged ({why}); kept aside as {keptAs}, the window opens at its default.");
        else
            Log.Warn($"Window placement in {path} is damaged ({why}) and could not be kept aside ({failed}); the window opens at its default.");
        return null;
    }

    public void Save(string path)
    {
        try
        {
            SafeFile.Write(path, s => JsonSerializer.Serialize(s, this, PlacementJson.Default.WindowPlacement));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Window placement could not be kept in {path}: {e.Message}");
        }
    }

    /// <summary>The share of a work area's height a window may take, in percent: the rest shows the desktop around it.</summary>
    public const int MaxHeightPercent = 90;

    /// <summary>
    /// The first window on a desktop: <paramref name="width"/> x <paramref name="height"/> pixels (the default size at the
    /// desktop's scale), made smaller with its shape kept until it fits the primary work area, and centred on it.
    /// No work area known: that size at the origin.
    /// </summary>
    public static WindowPlacement Default(int width, int height, IReadOnlyList<Rect> workAreas)
    {
        if (workAreas.Count == 0) return new WindowPlacement(0, 0, width, height, false);
        var area = workAreas[0];
        var (w, h) = FitSize(width, height, area);
        return new WindowPlacement((int)(area.X + (area.Width - w) / 2), (int)(area.Y + (area.Height - h) / 2), w, h, false);
    }

    /// <summary>
    /// This placement on today's desktop: on the work area its top strip shows on (else centred on the first one),
    /// made smaller with its shape kept until it fits there, and moved inside it. No work area known: unchanged.
    /// </summary>
    public WindowPlacement FitTo(IReadOnlyList<Rect> workAreas)
    {
        if (workAreas.Count == 0) return this;
        foreach (var area in workAreas)
        {
            var strip = new Rect(X, Y, Width, GrabStrip).Intersect(area);
            if (strip.Width < Math.Min(GrabStrip * 2, Width) || strip.Height < GrabStrip / 2f) continue;
            var (w, h) = FitSize(Width, Height, area);
            int x = (int)Math.Clamp(X, area.X, Math.Max(area.X, area.XMax - w)), y = (int)Math.Clamp(Y, area.Y, Math.Max(area.Y, area.YMax - h));
            return this with { X = x, Y = y, Width = w, Height = h };
        }
        var first = workAreas[0];
        var (fw, fh) = FitSize(Width, Height, first);
        return this with { X = (int)(first.X + (first.Width - fw) / 2), Y = (int)(first.Y + (first.Height - fh) / 2), Width = fw, Height = fh };
    }

    /// <summary>A size made smaller, its shape kept, until it is no wider than the area and no taller than <see cref="MaxHeightPercent"/> of it.</summary>
    public static (int Width, int Height) FitSize(int width, int height, Rect area)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var k = Math.Min(1.0, Math.Min(area.Width / width, (int)area.Height * MaxHeightPercent / 100 / (double)height));
        if (k >= 1) return (width, height);
        return (Math.Max(MinSize, (int)Math.Floor(width * k)), Math.Max(MinSize, (int)Math.Floor(height * k)));
    }
}
