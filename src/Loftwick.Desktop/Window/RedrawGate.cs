namespace Loftwick.Desktop.Window;

/// <summary>
/// Decides each frame whether the window draws or shows the picture it has: a frame whose picture digest is the
/// last drawn one's is not drawn again. While the window is in the background (unfocused, minimised, the game
/// paused) or nobody has touched anything for <see cref="IdleAfter"/> seconds, a changing picture (idle
/// animations that run forever: wing flaps, drifting clouds, twinkles) is drawn at most 10 times a second, and
/// after <see cref="DeepIdleAfter"/> seconds with no input twice a second; any input brings back every frame.
/// An unchanged picture is drawn again once a second, so a window the desktop lost the contents of gets them
/// back, and the two frames after a change are drawn too (glyphs a new text asked for load for the next frame).
/// </summary>
public sealed class RedrawGate
{
    /// <summary>The shortest time between two drawn frames in the background or when idle: at most 10 a second.</summary>
    public const double SlowInterval = 0.1;

    /// <summary>An unchanged picture is drawn again this often.</summary>
    public const double RefreshInterval = 1.0;

    /// <summary>Seconds with no input after which a changing picture is drawn at the slow rate.</summary>
    public const double IdleAfter = 5;

    /// <summary>Seconds with no input after which a changing picture is drawn twice a second.</summary>
    public const double DeepIdleAfter = 60;

    private const double DeepIdleInterval = 0.5;

    private const int SettleFrames = 2;

    private ulong _last;
    private bool _drewOnce;
    private double _lastDrawAt;
    private int _settle;

    /// <summary>Draws every frame whatever it holds (benches that measure the drawing).</summary>
    public bool DrawEveryFrame { get; set; }

    public long Drawn { get; private set; }
    public long Skipped { get; private set; }

    /// <param name="now">Seconds on a steady clock.</param>
    /// <param name="picture">The frame's picture digest.</param>
    /// <param name="mustDraw">A screenshot is asked for: it needs a frame drawn in full.</param>
    /// <param name="background">Unfocused, minimised or paused.</param>
    /// <param name="sinceInput">Seconds since the last input.</param>
    public bool ShouldDraw(double now, ulong picture, bool mustDraw, bool background, double sinceInput)
    {
        var changed = !_drewOnce || picture != _last;
        bool draw;
        if (DrawEveryFrame || mustDraw || !_drewOnce) draw = true;
        else if (changed || _settle > 0)
        {
            var interval = sinceInput >= DeepIdleAfter ? DeepIdleInterval : background || sinceInput >= IdleAfter ? SlowInterval : 0;
            draw = now - _lastDrawAt >= interval - 1e-4;
        }
        else draw = now - _lastDrawAt >= RefreshInterval;
        if (!draw)
        {
            Skipped++;
            return false;
        }
        _settle = changed ? SettleFrames : Math.Max(0, _settle - 1);
        _drewOnce = true;
        _last = picture;
        _lastDrawAt = now;
        Drawn++;
        return true;
    }

    /// <summary>The next frame is drawn whatever it holds (the window was resized, the fonts changed).</summary>
    public void Invalidate() => _drewOnce = false;
}
