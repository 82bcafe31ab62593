using System.Diagnostics;
using System.Numerics;
using Loftwick.Desktop.Rendering;
using Loftwick.Desktop.Window;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Drawing;
using Raylib_cs;

namespace Loftwick.Desktop.Hosting;

/// <summary>
/// Why the game cannot start, shown where a player launching it from the desktop's menu sees it (there the
/// console is seen by no one): in a small window of its own, or, with no window to be had, through the
/// desktop's notification tool. Closed by its button, Enter, Escape or the window's close button.
/// </summary>
public static class StartupNotice
{
    public const string Title = "Loftwick cannot start";

    /// <summary>The notification tool; LOFTWICK_NOTIFIER names another (tests).</summary>
    public const string NotifierVariable = "LOFTWICK_NOTIFIER";

    private const int Width = 560, Height = 300;

    /// <param name="message">the text shown to the player</param>
    /// <param name="frames">closes by itself after this many frames (--frames)</param>
    /// <param name="screenshot">the last frame written here (--screenshot)</param>
    /// <returns>How it was shown: "window", "notification" or null (neither could be had).</returns>
    public static string? Show(string message, int? frames = null, string? screenshot = null)
    {
        if (DisplayProbe.WhyNoDisplay() == null)
        {
            // no OpenGL for a window: the process ends inside the window library, after the notification
            ContextWatch.Begin(_ =>
            {
                Notify(message);
                return ExitCodes.Usage;
            });
            try { OpenWindow(); }
            finally { ContextWatch.End(); }
            if (Raylib.IsWindowReady())
            {
                RunWindow(message, frames, screenshot);
                return "window";
            }
        }
        return Notify(message) ? "notification" : null;
    }

    private static void OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(Width, Height, Title);
    }

    private static void RunWindow(string message, int? frames, string? screenshot)
    {
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(30);
        WindowIcon.SetOnWindow();
        // the fonts' textures go before the window that holds them
        using (var fonts = new FontSet()) Loop(fonts, message, frames, screenshot);
        Raylib.CloseWindow();
    }

    private static void Loop(FontSet fonts, string message, int? frames, string? screenshot)
    {
        var button = new Rect(Width / 2f - 70, Height - 64, 140, 44);
        for (var frame = 1; !Raylib.WindowShouldClose(); frame++)
        {
            var last = frames is { } n && frame >= n;
            var mouse = Raylib.GetMousePosition();
            var over = button.Contains(new Vector2(mouse.X, mouse.Y));
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(40, 44, 52, 255));
            fonts.DrawText(Title, new Rect(24, 18, Width - 48, 40), 28, TextAnchor.MiddleLeft, new Raylib_cs.Color(255, 214, 102, 255), bold: true);
            fonts.DrawText(message, new Rect(24, 66, Width - 48, Height - 150), 19, TextAnchor.UpperLeft, new Raylib_cs.Color(235, 235, 235, 255), bold: false, wrap: true);
            Raylib.DrawRectangleRounded(new Rectangle(button.X, button.Y, button.Width, button.Height), 0.3f, 8,
                over ? new Raylib_cs.Color(90, 160, 240, 255) : new Raylib_cs.Color(70, 130, 210, 255));
            fonts.DrawText("OK", button, 22, TextAnchor.MiddleCenter, new Raylib_cs.Color(255, 255, 255, 255), bold: true);
            fonts.Refresh();
            if (last && screenshot != null)
            {
                Rlgl.DrawRenderBatchActive();
                Capture(screenshot);
            }
            Raylib.EndDrawing();
            if (last || Closed(over)) break;
        }
    }

    private static bool Closed(bool overButton)
    {
        // the key queue keeps a tap shorter than a frame, which the key state can miss
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if ((KeyboardKey)k is KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Escape or KeyboardKey.Space) return true;
        return overButton && (Raylib.IsMouseButtonReleased(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left));
    }

    private static void Capture(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"The screenshot {path} could not be written: {e.Message}");
        }
    }

    /// <summary>Hands the message to the desktop's notification tool; false where there is none, or it failed.</summary>
    private static bool Notify(string message)
    {
        var tool = Environment.GetEnvironmentVariable(NotifierVariable) is { Length: > 0 } named ? named : "notify-send";
        try
        {
            var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "--app-name=Loftwick", "--urgency=critical", "--icon=loftwick", Title, message }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p == null) return false;
            if (!p.WaitForExit(3000)) return true; // still handing it over: taken as shown
            return p.ExitCode == 0;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
