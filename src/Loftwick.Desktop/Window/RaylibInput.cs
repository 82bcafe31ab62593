using System.Text;
using Loftwick.Engine.Core;
using Loftwick.Engine.Input;
using Loftwick.Engine.Logging;
using Raylib_cs;

namespace Loftwick.Desktop.Window;

/// <summary>
/// Reads the window's mouse, keys, gamepad, typed characters and wheel into frames of engine input. Key and
/// button events are heard as they arrive (<see cref="NativeInputHook"/>, else <see cref="RawInputReader"/>) and
/// latched, so a click or key tap shorter than a frame still reaches the game; with neither, the per-frame state
/// is read (the key queue still holds every key press, but a click inside one frame is lost).
/// </summary>
public sealed class RaylibInput : IDisposable
{
    private const int Release = 0, Press = 1, Repeat = 2;

    private static readonly Dictionary<KeyboardKey, Key> Keys = new()
    {
        [KeyboardKey.Escape] = Key.Escape,
        [KeyboardKey.Enter] = Key.Enter,
        [KeyboardKey.KpEnter] = Key.Enter,
        [KeyboardKey.Backspace] = Key.Backspace,
        [KeyboardKey.Delete] = Key.Delete,
        [KeyboardKey.Left] = Key.Left,
        [KeyboardKey.Right] = Key.Right,
        [KeyboardKey.Up] = Key.Up,
        [KeyboardKey.Down] = Key.Down,
        [KeyboardKey.Home] = Key.Home,
        [KeyboardKey.End] = Key.End,
        [KeyboardKey.Space] = Key.Space,
        [KeyboardKey.Tab] = Key.Tab,
        [KeyboardKey.P] = Key.P,
        [KeyboardKey.R] = Key.R,
        [KeyboardKey.Z] = Key.Z,
        [KeyboardKey.H] = Key.H,
        [KeyboardKey.Y] = Key.Y,
        [KeyboardKey.F11] = Key.F11,
        [KeyboardKey.A] = Key.SelectAll, // with Ctrl only (the bindings drop A alone)
    };

    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    // each event stamped as it arrives, so a double click is judged by the player's clock, not by slow frames
    private readonly InputLatch _latch = new(() => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency);
    private readonly GamepadReader _pad = new();

    /// <summary>Names the way to read events ("hook", "raw" or "frame"), to try one; by default the best that works.</summary>
    public const string EnvironmentVariable = "LOFTWICK_INPUT_EVENTS";

    private readonly RawInputReader? _raw;

    /// <summary>Call once the window is open.</summary>
    public RaylibInput()
    {
        var asked = Environment.GetEnvironmentVariable(EnvironmentVariable)?.Trim().ToLowerInvariant() ?? "";
        if (asked is not ("" or "hook" or "raw" or "frame"))
        {
            Log.Warn($"{EnvironmentVariable}={asked} is not hook, raw or frame; taking the best way that works.");
            asked = "";
        }
        string? why = null, rawWhy = null;
        if (asked is ("" or "hook")) why = NativeInputHook.Install(OnKey, OnButton);
        if (asked is ("" or "hook") && why == null) Mode = "hook";
        else if (asked is ("" or "raw") && (_raw = RawInputReader.Open(out rawWhy)) != null) Mode = "raw";
        else Mode = "frame";

        if (Mode == "hook") Log.Info("Input: every key and button event is latched as it arrives.");
        if (why != null) Log.Warn($"Input: the window's key and button events cannot be heard as they arrive ({why}).");
        if (Mode == "raw") Log.Info("Input: every key and button event is latched from the X server's raw events while the window has the focus.");
        if (rawWhy != null) Log.Warn($"Input: the X server's raw events cannot be had ({rawWhy}).");
        if (Mode == "frame") Log.Warn("Input: reading keys and buttons once a frame, so a click shorter than a frame may be missed.");
    }

    /// <summary>Presses still waiting when a scene has loaded are dropped: they were made before it showed.</summary>
    public void FollowScenes(World world) => world.TellOfSceneLoads(_latch);

    /// <summary>How events are heard: "hook" (the window's own, as they arrive), "raw" (the X server's), "frame" (the state once a frame).</summary>
    public string Mode { get; }

    /// <summary>True when every event is heard, false when the per-frame state is read.</summary>
    public bool Latching => Mode != "frame";

    public InputFrame Read()
    {
        if (_raw != null) _raw.Drain(_latch, Raylib.IsWindowFocused(), Raylib.IsCursorOnScreen(), Raylib.GetMousePosition());
        else if (!Latching) ReadStates();
        _pad.Read(_latch);
        StringBuilder? typed = null;
        for (var cp = Raylib.GetCharPressed(); cp > 0; cp = Raylib.GetCharPressed())
            if (cp >= 32 && cp != 127 && System.Text.Rune.IsValid(cp)) (typed ??= new StringBuilder()).Append(char.ConvertFromUtf32(cp));
        if (typed != null) _latch.Push(InputEvent.ForText(typed.ToString()));
        return _latch.NextFrame(Raylib.GetMousePosition(), Raylib.GetMouseWheelMove());
    }

    private const int AltMod = 0x0004, CtrlMod = 0x0002; // the window library's modifier bits

    private void OnKey(int key, int action, int mods)
    {
        if (!Keys.TryGetValue((KeyboardKey)key, out var k)) return;
        var edge = action switch { Press => KeyEdge.Down, Repeat => KeyEdge.Repeat, Release => KeyEdge.Up, _ => (KeyEdge?)null };
        if (edge is { } e) ActionBindings.PushKey(_latch, k, e, (mods & AltMod) != 0, (mods & CtrlMod) != 0);
    }

    private void OnButton(int button, int action)
    {
        if (button is < 0 or > 2 || action is not (Press or Release)) return;
        // the button's order in raylib's list is our bit: left, right, middle
        var bit = Array.IndexOf(Buttons, (MouseButton)button);
        if (bit >= 0) ActionBindings.PushButton(_latch, bit, action == Press, Raylib.GetMousePosition());
    }

    /// <summary>Without the hook: the key queue still holds every press, the mouse only its state this frame.</summary>
    private void ReadStates()
    {
        var pressed = new HashSet<Key>();
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (Keys.TryGetValue((KeyboardKey)code, out var k))
            {
                ActionBindings.PushKey(_latch, k, KeyEdge.Down, ActionBindings.AltHeld(), ActionBindings.CtrlHeld());
                pressed.Add(k);
            }
        foreach (var (code, key) in Keys)
        {
            if (Raylib.IsKeyPressedRepeat(code)) ActionBindings.PushKey(_latch, key, KeyEdge.Repeat, ActionBindings.AltHeld());
            // a tap the queue saw but the state no longer holds comes up straight after its press
            if (Raylib.IsKeyReleased(code) || (pressed.Contains(key) && !Raylib.IsKeyDown(code))) ActionBindings.PushKey(_latch, key, KeyEdge.Up);
        }
        var at = Raylib.GetMousePosition();
        for (var i = 0; i < Buttons.Length; i++)
        {
            var down = Raylib.IsMouseButtonDown(Buttons[i]);
            if (down != ((_latch.ButtonsHeld & (1 << i)) != 0)) ActionBindings.PushButton(_latch, i, down, at);
        }
    }

    public void Dispose()
    {
        NativeInputHook.Uninstall();
        _raw?.Dispose();
    }
}
