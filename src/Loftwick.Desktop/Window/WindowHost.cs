using System.Numerics;
using Loftwick.Desktop.Audio;
using Loftwick.Desktop.Diagnostics;
using Loftwick.Desktop.Rendering;
using Loftwick.Engine.Audio;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Input;
using Loftwick.Engine.Logging;
using Raylib_cs;

namespace Loftwick.Desktop.Window;

/// <summary>
/// The game's window: 540 x 960 by default, resizable, aware of HiDPI scaling, paced at 60 frames a second.
/// Escape belongs to the game (it is the back key), so only the window's close button closes it.
/// </summary>
public sealed class WindowHost : IFrameHost
{
    private World? _attached;
    private readonly SceneRenderer _renderer;
    private RaylibAudioOutput? _audio;
    private readonly RaylibInput _input;

    /// <param name="world">The world shown from the first frame.</param>
    /// <param name="width">The default width, in the desktop's points.</param>
    /// <param name="height">The default height, in the desktop's points.</param>
    /// <param name="withSound">False leaves the sound device closed (tests that only look).</param>
    /// <param name="placementFile">Where the window's place and size are kept between launches; null keeps none and opens exactly this size.</param>
    public WindowHost(World world, int width, int height, bool withSound = true, string? placementFile = null)
        : this(width, height, placementFile, placementFile == null ? null : () => WindowPlacement.Load(placementFile), fitScreen: placementFile != null)
    {
        Attach(world, withSound ? new RaylibAudioOutput() : null);
    }

    /// <summary>
    /// Opens the window and readies its renderer with no world yet, so the game can be set up on other threads
    /// meanwhile; <see cref="Attach"/> hands it the world before the first frame. The window opens at the size it
    /// will keep, fitted to the desktop, so no window manager has to be asked to resize it while it is being made.
    /// </summary>
    /// <param name="width">The default width, in the desktop's points (pixels at scale 1).</param>
    /// <param name="height">The default height, in the desktop's points.</param>
    /// <param name="placementFile">Where the window's place and size are kept between launches; null keeps none.</param>
    /// <param name="kept">The place and size the last launch left (read from <paramref name="placementFile"/>).</param>
    /// <param name="fitScreen">False opens exactly <paramref name="width"/> x <paramref name="height"/> wherever it lands (scripts, whose points are for that size).</param>
    public WindowHost(int width, int height, string? placementFile, Func<WindowPlacement?>? kept, bool fitScreen = true)
    {
        _placementFile = placementFile;
        _fitScreen = fitScreen;
        var scale = X11Desktop.ContentScale();
        var areas = fitScreen ? WorkAreas() : [];
        var last = placementFile != null ? kept?.Invoke() : null;
        var place = last?.FitTo(areas)
                    ?? WindowPlacement.Default((int)MathF.Round(width * scale), (int)MathF.Round(height * scale), areas);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint);
        StartupTimeline.Mark("window opening");
        ContextWatch.Begin(said =>
        {
            var message = $"{NoContextMessage(Environment.GetEnvironmentVariable)} (The window library said: {LogText.Quote(said)}.)";
            if (NoContext is { } host) return host(message);
            Console.Error.WriteLine(message);
            return 1;
        });
        // the window library multiplies the size it is given by the desktop's scale
        try
        {
            Raylib.InitWindow(fitScreen ? Math.Max(1, (int)MathF.Round(place.Width / scale)) : width,
                fitScreen ? Math.Max(1, (int)MathF.Round(place.Height / scale)) : height, "Loftwick");
        }
        finally { ContextWatch.End(); }
        StartupTimeline.Mark("gl context");
        if (!Raylib.IsWindowReady()) throw new NoGraphicsException(NoContextMessage(Environment.GetEnvironmentVariable));
        if (Rlgl.GetVersion() is var gl and not (GlVersion.OpenGl33 or GlVersion.OpenGl43))
        {
            Raylib.CloseWindow();
            throw new NoGraphicsException(NoContextMessage(Environment.GetEnvironmentVariable) + $" (the context made is {gl})");
        }
        Raylib.SetWindowMinSize(WindowPlacement.MinSize, WindowPlacement.MinSize);
        Raylib.SetExitKey(KeyboardKey.Null);
        // paced here, not by the window library: a frame that is not drawn waits too, and sleeps rather than spins
        Raylib.SetTargetFPS(0);
        WindowIcon.SetOnWindow();
        _input = new RaylibInput();

        _renderer = new SceneRenderer();
        StartupTimeline.Mark("renderer");
        if (!fitScreen) return;
        Raylib.SetWindowPosition(place.X, place.Y);
        _windowed = (place.X, place.Y, place.Width, place.Height);
        if (last != null)
        {
            Log.Info($"Window placed as last time: {place.Width} x {place.Height} at {place.X}, {place.Y}{(place.Fullscreen ? ", filling its monitor" : "")}"
                     + (place != last ? $" (kept {last.Width} x {last.Height} at {last.X}, {last.Y}, fitted to the screen)." : "."));
            if (place.Fullscreen) ToggleFullscreen();
        }
        else if (areas.Count > 0)
            Log.Info($"Window fitted to the screen: {place.Width} x {place.Height} pixels at {place.X}, {place.Y} (work area {Describe(areas[0])}, scale {scale:0.##}).");
    }

    private static string Describe(Rect r) => $"{r.Width:0} x {r.Height:0} at {r.X:0}, {r.Y:0}";

    /// <summary>The desktop's work areas, primary first: from the X server, else the window library's monitors once it is open.</summary>
    private static List<Rect> WorkAreas()
    {
        var areas = X11Desktop.Monitors().Select(m => m.WorkArea).ToList();
        if (areas.Count > 0 || !Raylib.IsWindowReady()) return areas;
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            areas.Add(new Rect(at.X, at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return areas;
    }

    /// <summary>
    /// Told what is missing when the window library could not make an OpenGL context, just before the process
    /// ends (the library cannot be returned to then); the host says it, writes out its logs and gives the exit code.
    /// </summary>
    public static Func<string, int>? NoContext { get; set; }

    /// <summary>What is missing when the display gives no OpenGL 3.3 context, and how to get it.</summary>
    public static string NoContextMessage(Func<string, string?> env)
    {
        var why = env("LIBGL_ALWAYS_INDIRECT") is { Length: > 0 } and not "0"
            ? "LIBGL_ALWAYS_INDIRECT is set, which asks for OpenGL drawn by the X server (ssh -X does too), and that gives only an old version; unset it"
            : env("MESA_GL_VERSION_OVERRIDE") is { Length: > 0 } v
                ? $"MESA_GL_VERSION_OVERRIDE={LogText.Quote(v, 20)} caps the version; unset it"
                : "the graphics driver (or a remote display over ssh -X) offers no OpenGL 3.3";
        return "No window can be opened: it needs OpenGL 3.3, and the display gave no OpenGL 3.3 context: " + why
            + ". Mesa's software renderer, llvmpipe, gives it on any machine: install it (Debian and Ubuntu: apt install libgl1-mesa-dri libglx-mesa0)"
            + " and start the game with LIBGL_ALWAYS_SOFTWARE=1; or pass --headless to run without a window.";
    }

    /// <summary>The world this window shows and plays, with the sound output its sources play on (null: silent; the window disposes it).</summary>
    public void Attach(World world, RaylibAudioOutput? audio)
    {
        if (_attached != null) throw new InvalidOperationException("The window already shows a world.");
        _attached = world;
        _audio = audio;
        if (audio != null) world.Audio.Output = audio;
        _input.FollowScenes(world);
        world.Screen.ResizeRequested += OnResizeRequested;
        SyncSize();
        Log.Info($"Window open at {Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()} (render {Raylib.GetRenderWidth()} x {Raylib.GetRenderHeight()}, scale {Raylib.GetWindowScaleDPI().X:0.##}); sound {(_audio?.Ready == true ? "on" : "off")}.");
    }

    public bool HasWindow => true;

    /// <summary>False when input falls back to the once-a-frame state (a click shorter than a frame may be missed).</summary>
    public bool LatchesInput => _input.Latching;

    public bool CloseRequested => Raylib.WindowShouldClose();

    public InputFrame ReadInput(World world)
    {
        _everFocused |= Raylib.IsWindowFocused();
        if (Raylib.IsWindowResized())
        {
            _gate.Invalidate();
            SyncSize();
            Log.Info($"Window resized to {Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()}.");
        }
        else if (_ownResizeFrames > 0) _ownResizeFrames--;
        else if (!_sizeRepaired && SizeIsStale()) RepairSize();
        FollowFocus(world);
        NoteWindowed();
        if (world.Screen.CursorVisible == Raylib.IsCursorHidden())
        {
            if (world.Screen.CursorVisible) Raylib.ShowCursor(); else Raylib.HideCursor();
        }
        var frame = _input.Read();
        // heard through the latch like every key, so a tap shorter than a frame toggles too
        if (frame.KeysPressed.Contains(Key.F11)) ToggleFullscreen();
        if (frame.ButtonsHeld != 0 || frame.KeysHeld.Count > 0 || frame.KeysPressed.Count > 0 || frame.ActionsPressed.Count > 0
            || frame.ActionsHeld.Count > 0 || frame.TypedText.Length > 0 || frame.Scroll != 0 || frame.PointerPosition != _lastPointer)
            _lastInputAt = _clock.Elapsed.TotalSeconds;
        _lastPointer = frame.PointerPosition;
        return frame;
    }

    private readonly RedrawGate _gate = new();
    private readonly PictureFingerprint _fingerprint = new();
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private double _lastInputAt, _due;
    private Vector2 _lastPointer;

    /// <summary>Whether the window waits for the next 1/60 s after each frame (benches that measure the work turn it off).</summary>
    public bool Paced { get; set; } = true;

    /// <summary>The renderer, for the bench to switch its savings off and weigh them.</summary>
    public SceneRenderer Renderer => _renderer;

    /// <summary>Draws every frame, also when nothing in the picture changed (benches that measure the drawing).</summary>
    public bool DrawEveryFrame { get => _gate.DrawEveryFrame; set => _gate.DrawEveryFrame = value; }

    /// <summary>Frames drawn and frames that showed the last picture instead.</summary>
    public (long Drawn, long Skipped) DrawCounts => (_gate.Drawn, _gate.Skipped);

    /// <summary>Unfocused (after having had the focus once), minimised, hidden, or the game paused.</summary>
    private bool InBackground(World world) =>
        (_everFocused && !Raylib.IsWindowFocused()) || Raylib.IsWindowMinimized() || Raylib.IsWindowHidden() || world.Time.TimeScale == 0;

    /// <summary>Waits for the next 1/60 s; a frame that ran late starts the count again rather than hurry.</summary>
    private void Pace()
    {
        if (!Paced) return;
        const double step = 1.0 / 60;
        var now = _clock.Elapsed.TotalSeconds;
        _due += step;
        if (_due < now - step) _due = now;
        var wait = _due - now;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
    }

    private bool _everFocused;

    private readonly string? _placementFile;
    private readonly bool _fitScreen;
    // the windowed place and size as plain numbers: noted every frame, so nothing is made for it
    private (int X, int Y, int W, int H) _windowed;

    /// <summary>The windowed place and size, kept up while not filling the monitor (that is what a return restores).</summary>
    private void NoteWindowed()
    {
        if (_placementFile == null || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) return;
        var at = Raylib.GetWindowPosition();
        var (w, h) = PixelSize();
        _windowed = ((int)at.X, (int)at.Y, w, h);
    }

    /// <summary>Whether losing the keyboard pauses the level and quiets the sound (off for scripted runs).</summary>
    public bool FollowsFocus { get; init; } = true;

    /// <summary>
    /// The game learns when the window loses the keyboard (a level pauses) and the sound goes quiet until it
    /// comes back. Only a loss after the window once had focus counts: a window that never got it (a test's
    /// display with no window manager) plays on.
    /// </summary>
    private void FollowFocus(World world)
    {
        if (!FollowsFocus) return;
        var focused = Raylib.IsWindowFocused();
        var now = focused || !_everFocused;
        if (now == world.Screen.Focused) return;
        world.Screen.Focused = now;
        Raylib.SetMasterVolume(now ? 1f : 0f);
        Log.Info(now ? "Window has the keyboard again." : "Window lost the keyboard: paused and quiet.");
    }

    /// <summary>F11 and Alt+Enter: a borderless window over the whole monitor it is on, and back.</summary>
    private void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        _ownResizeFrames = 30;
        SyncSize();
        Log.Info($"Window {(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? "fills its monitor" : "is a window again")}: {Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()}.");
    }

    private bool _shownFirst;
    // draw times in 0.1 ms steps up to 100 ms (the last bucket holds the rest): a fixed table, so keeping them costs nothing a frame
    private readonly int[] _drawTenths = new int[1001];
    private double _drawTotalMs;
    private int _drawCount;
    private readonly System.Diagnostics.Stopwatch _drawClock = new();

    /// <summary>One drawn text: ok, over (ran out of its box) or missing (a glyph no font had), box, size needed, font sizes, text.</summary>
    private static string TextFitLine(FontSet.TextFit f)
    {
        static string N(float v) => float.IsFinite(v) ? v.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) : "inf";
        var state = f.Missing ? "missing" : f.Fits ? "ok" : "over";
        return string.Join('\t', state, $"{N(f.Box.X)},{N(f.Box.Y)},{N(f.Box.Width)},{N(f.Box.Height)}", $"{N(f.Width)}x{N(f.Height)}",
            $"{N(f.Size)}/{N(f.AskedSize)}", f.Text.Replace("\n", "\\n"));
    }

    public IReadOnlyList<string> Present(World world, IReadOnlyList<string> screenshots)
    {
        var now = _clock.Elapsed.TotalSeconds;
        var picture = DrawEveryFrame ? 0 : _fingerprint.Take(world, _renderer.PixelScale, OverlayPainter.CaretShown());
        if (!_gate.ShouldDraw(now, picture, screenshots.Count > 0 || !_shownFirst, InBackground(world), now - _lastInputAt))
        {
            // the window keeps showing the last picture; only the events are read, as a drawn frame's end does
            Raylib.PollInputEvents();
            _audio?.Update();
            Pace();
            return [];
        }
        _drawClock.Restart();
        Raylib.BeginDrawing();
        // The window library keeps the window-to-pixel scale it found when the window was made; after a size that
        // changed while it was being made, that scale is wrong for good, so each frame takes it from the sizes now.
        Rlgl.LoadIdentity();
        Rlgl.Scalef(Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth()),
            Raylib.GetRenderHeight() / (float)Math.Max(1, Raylib.GetScreenHeight()), 1);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        _renderer.Draw(world);
        if (screenshots.Count > 0 && _renderer.Fonts.GlyphsPending)
        {
            // a text shown for the first time was drawn with stand-ins while its glyphs load: a picture asked
            // for is drawn again once they are there, so it shows what the next frame will
            Rlgl.DrawRenderBatchActive();
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            _renderer.Draw(world);
        }
        if (!_shownFirst) StartupTimeline.Mark("first draw");
        Rlgl.DrawRenderBatchActive();
        var ms = _drawClock.Elapsed.TotalMilliseconds;
        _drawTenths[Math.Min(_drawTenths.Length - 1, (int)(ms * 10))]++;
        _drawTotalMs += ms;
        _drawCount++;
        // most frames ask for no picture: they pay for no query over an empty list
        var failed = screenshots.Count == 0 ? [] : screenshots.Where(path => !Capture(path)).ToArray();
        Raylib.EndDrawing();
        if (!_shownFirst)
        {
            _shownFirst = true;
            StartupTimeline.Mark("first frame");
            Log.Info($"First frame shown {StartupTimeline.SinceStartMs:0} ms after start.");
            Log.Info($"Start-up steps, ms since start: {StartupTimeline.Take()}.");
        }
        _audio?.Update();
        Pace();
        return failed;
    }

    /// <summary>
    /// Writes the frame drawn so far to the exact path given (PNG), and beside it (NAME.texts.tsv) every text
    /// the frame drew against its box, so a check can tell which text ran out of its box.
    /// </summary>
    private bool Capture(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var image = Raylib.LoadImageFromScreen();
            var ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok)
            {
                Log.Info($"Screenshot written to {full}.");
                File.WriteAllLines(Path.ChangeExtension(full, ".texts.tsv"), _renderer.Fonts.Drawn.Select(TextFitLine));
            }
            else Log.Error($"Screenshot could not be written to {full}.");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Screenshot could not be written to {path}: {e.Message}");
            return false;
        }
    }

    private bool _sizeRepaired;
    // Frames left for a size the game asked for to reach the drawing surface; until then the two differ by right.
    private int _ownResizeFrames;

    /// <summary>
    /// A resize that lands while the window is being made (a tiling window manager does that) is never reported:
    /// the drawing surface has the new size while the window still counts the old one, so everything is drawn
    /// stretched and taps miss.
    /// </summary>
    private static bool SizeIsStale()
    {
        var dpi = Raylib.GetWindowScaleDPI();
        return Math.Abs(Raylib.GetRenderWidth() - Raylib.GetScreenWidth() * dpi.X) > 2
               || Math.Abs(Raylib.GetRenderHeight() - Raylib.GetScreenHeight() * dpi.Y) > 2;
    }

    /// <summary>Asks for the surface's size, one pixel off and back, so the window reports it as a resize.</summary>
    private void RepairSize()
    {
        _sizeRepaired = true;
        var dpi = Raylib.GetWindowScaleDPI();
        int w = (int)MathF.Round(Raylib.GetRenderWidth() / Math.Max(dpi.X, 1e-3f)), h = (int)MathF.Round(Raylib.GetRenderHeight() / Math.Max(dpi.Y, 1e-3f));
        Log.Info($"Window size {Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()} was out of date; taking {w} x {h}.");
        Raylib.SetWindowSize(w, h + 1);
        Raylib.SetWindowSize(w, h);
    }

    private void SyncSize()
    {
        // before a world is attached only the renderer's scale is kept; attaching syncs the world
        _attached?.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var sw = Math.Max(1, Raylib.GetScreenWidth());
        _renderer.PixelScale = Math.Max(1f, Raylib.GetRenderWidth() / (float)sw);
    }

    /// <summary>The window's size in the desktop's pixels (the game's screen counts points, pixels / scale).</summary>
    private static (int Width, int Height) PixelSize()
    {
        var dpi = Raylib.GetWindowScaleDPI();
        return ((int)MathF.Round(Raylib.GetScreenWidth() * Math.Max(dpi.X, 1e-3f)), (int)MathF.Round(Raylib.GetScreenHeight() * Math.Max(dpi.Y, 1e-3f)));
    }

    // A turn that had to push the window to keep it on its work area: where it stood, its size then, where it went.
    private (Vector2 From, (int W, int H) Size, Vector2 PushedTo)? _pushedByTurn;

    private void OnResizeRequested(int width, int height)
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            // a window filling its monitor keeps the monitor's shape: the game lays out for that instead
            SyncSize();
            Log.Info($"Window fills its monitor; a turn to {width} x {height} is not taken ({Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()} kept).");
            return;
        }
        var dpi = Raylib.GetWindowScaleDPI();
        var before = Raylib.GetWindowPosition();
        var oldSize = PixelSize();
        int pw = (int)MathF.Round(width * Math.Max(dpi.X, 1e-3f)), ph = (int)MathF.Round(height * Math.Max(dpi.Y, 1e-3f));
        var area = AreaHolding(before, oldSize);
        if (_fitScreen && area is { } a) (pw, ph) = WindowPlacement.FitSize(pw, ph, a);
        Raylib.SetWindowSize(pw, ph);
        _ownResizeFrames = 30;
        var back = _pushedByTurn;
        _pushedByTurn = null;
        if (back is { } b && (pw, ph) == b.Size && Vector2.Distance(before, b.PushedTo) <= 8)
        {
            // turned back to the shape it had before a push, not moved since: back where it stood
            Raylib.SetWindowPosition((int)b.From.X, (int)b.From.Y);
            Log.Info($"Window turned to {width} x {height}, back at {b.From.X:0}, {b.From.Y:0}.");
            return;
        }
        if (area is { } on && KeepOn(on, before, pw, ph) is { } pushed)
        {
            _pushedByTurn = (before, oldSize, pushed);
            Log.Info($"Window turned to {width} x {height}, moved to {pushed.X:0}, {pushed.Y:0} to stay on the screen.");
            return;
        }
        Log.Info($"Window turned to {width} x {height}.");
    }

    /// <summary>The work area the window stands on (the one that holds most of it), or null when none is known.</summary>
    private static Rect? AreaHolding(Vector2 at, (int W, int H) size)
    {
        var window = new Rect(at.X, at.Y, size.W, size.H);
        Rect? best = null;
        var most = -1f;
        foreach (var area in WorkAreas())
        {
            var cut = window.Intersect(area);
            var share = Math.Max(0, cut.Width) * Math.Max(0, cut.Height);
            if (share > most) (best, most) = (area, share);
        }
        return best;
    }

    /// <summary>A turned window that hangs off its work area's edge is pushed back onto it; returns where to, or null when it fits.</summary>
    private static Vector2? KeepOn(Rect area, Vector2 at, int width, int height)
    {
        var x = (int)Math.Clamp(at.X, area.X, Math.Max(area.X, area.XMax - width));
        var y = (int)Math.Clamp(at.Y, area.Y, Math.Max(area.Y, area.YMax - height));
        if (x == (int)at.X && y == (int)at.Y) return null;
        Raylib.SetWindowPosition(x, y);
        return new Vector2(x, y);
    }

    public void Dispose()
    {
        if (_placementFile != null && _windowed is var (x, y, w, h) && w > 0)
            new WindowPlacement(x, y, w, h, Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)).Save(_placementFile);
        if (_drawCount > 0)
        {
            var (seen, p99) = (0, 0);
            while (p99 < _drawTenths.Length - 1 && (seen += _drawTenths[p99]) <= _drawCount * 0.99) p99++;
            Log.Info($"Drew {_drawCount} frames: {_drawTotalMs / _drawCount:0.0} ms mean, {p99 / 10.0:0.0} ms p99 (before the frame is shown); "
                     + $"{_gate.Skipped} frames showed the last picture, unchanged; {_renderer.BackdropsReused} drawn frames put back the still backdrop kept from an earlier one.");
        }
        if (_attached != null) _attached.Screen.ResizeRequested -= OnResizeRequested;
        if (_audio != null)
        {
            if (_attached != null) _attached.Audio.Output = new SilentAudioOutput();
            _audio.Dispose();
        }
        _renderer.Dispose();
        _input.Dispose();
        Raylib.CloseWindow();
    }
}
