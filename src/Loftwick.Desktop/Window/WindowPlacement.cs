using System.Text.Json;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Logging;
using Loftwick.Engine.Storage;

namespace Loftwick.Desktop.Window;

/// <summary>
/// Where the window was and how large, and whether it filled its monitor, kept in the data folder so the next
/// launch opens it the same way. A placement that no longer fits any monitor (one was unplugged) is moved and
/// shrunk onto the first one.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";

    /// <summary>Pixels of the window's title strip that must stay on a monitor for the player to grab it.</summary>
    public const int GrabStrip = 48;

    public const int MinSize = 240;

    /// <summary>The kept placement, or null when there is none; a damaged file is logged and left for the next save.</summary>
    public static WindowPlacement? Load(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            var p = JsonSerializer.Deserialize(SafeFile.ReadAllText(path), PlacementJson.Default.WindowPlacement);
            if (p is { Width: >= MinSize, Height: >= MinSize }) return p;
            Log.Warn($"Window placement in {path} has no usable size; the window opens at its default.");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warn($"Window placement in {path} cannot be read ({e.Message}); the window opens at its default.");
        }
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

    /// <summary>
    /// This placement moved onto a monitor: kept where its top strip shows on one, else shrunk to fit the first
    /// and centred on it. No monitor known: unchanged.
    /// </summary>
    public WindowPlacement OnMonitors(IReadOnlyList<Rect> monitors)
    {
        if (monitors.Count == 0) return this;
        foreach (var m in monitors)
        {
            var strip = new Rect(X, Y, Width, GrabStrip).Intersect(m);
            if (strip.Width >= Math.Min(GrabStrip * 2, Width) && strip.Height >= GrabStrip / 2f && Width <= m.Width && Height <= m.Height)
                return this;
        }
        var first = monitors[0];
        int w = (int)Math.Clamp(Width, MinSize, Math.Max(MinSize, first.Width)), h = (int)Math.Clamp(Height, MinSize, Math.Max(MinSize, first.Height));
        return this with { X = (int)(first.X + (first.Width - w) / 2), Y = (int)(first.Y + (first.Height - h) / 2), Width = w, Height = h };
    }
}
