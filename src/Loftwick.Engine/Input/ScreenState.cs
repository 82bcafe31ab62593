namespace Loftwick.Engine;

public enum ScreenOrientation { Portrait, Landscape }

/// <summary>Screen size in pixels and orientation; the window host follows changes. Quit is a request the host carries out.</summary>
public sealed class ScreenState
{
    internal ScreenState(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public float Aspect => Height == 0 ? 1 : (float)Width / Height;

    public ScreenOrientation Orientation => Width > Height ? ScreenOrientation.Landscape : ScreenOrientation.Portrait;

    public bool CursorVisible { get; set; } = true;

    /// <summary>Whether the window has the keyboard; the host keeps it current, a game may pause without it.</summary>
    public bool Focused { get; set; } = true;
    public bool QuitRequested { get; private set; }

    /// <summary>Raised when the game asks for another orientation; the window resizes to match.</summary>
    public event Action<int, int>? ResizeRequested;

    /// <summary>Turns the screen: portrait keeps the long side vertical, landscape horizontal.</summary>
    public void SetOrientation(ScreenOrientation orientation)
    {
        if (orientation == Orientation) return;
        var (w, h) = (Height, Width);
        Resize(w, h);
        ResizeRequested?.Invoke(w, h);
    }

    /// <summary>Asks for a window of this size (scripts, tests); the screen takes it at once and the window follows.</summary>
    public void RequestSize(int width, int height)
    {
        Resize(width, height);
        ResizeRequested?.Invoke(Width, Height);
    }

    /// <summary>Called by the host when the window's size changes.</summary>
    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    public void Quit()
    {
        Log.Info("Quit requested.");
        QuitRequested = true;
    }
}
