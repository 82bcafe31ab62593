using System.Numerics;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Input;
using Loftwick.Engine.Physics;
using Loftwick.Engine.Widgets;

namespace Loftwick.Engine.Hosting;

/// <summary>
/// The frame loop with no window, at a fixed 1/60 s step: what tests, benchmarks and --headless run.
/// Input is injected as a player would give it: taps on named objects, presses at points, keys, typing.
/// </summary>
public sealed class HeadlessHost
{
    private Vector2 _pointer;
    private int _held;

    public HeadlessHost(World world) => World = world;

    public World World { get; }

    /// <summary>Runs one frame with the given input, or with the pointer as it was.</summary>
    public void Step(InputFrame? input = null)
    {
        World.Step(GameTime.FixedStep, input ?? Frame());
    }

    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames; i++) Step();
    }

    public void StepSeconds(float seconds) => StepFrames((int)MathF.Ceiling(seconds / GameTime.FixedStep - 1e-4f));

    public void MoveTo(Vector2 screen)
    {
        _pointer = screen;
        Step();
    }

    /// <summary>Press and release at a screen point, a frame each.</summary>
    public void TapAt(Vector2 screen)
    {
        _pointer = screen;
        _held = 1;
        Step();
        _held = 0;
        Step();
    }

    /// <summary>Two taps at one point within the double-click time.</summary>
    public void DoubleTapAt(Vector2 screen)
    {
        TapAt(screen);
        TapAt(screen);
    }

    /// <summary>Taps where the named active object shows on screen: a widget's rectangle or the main camera's projection.</summary>
    public void Tap(string objectName) => TapAt(ScreenPointOf(objectName));

    public Vector2 ScreenPointOf(string objectName)
    {
        var obj = World.FindObject(objectName) ?? throw new InvalidOperationException($"No active object named '{objectName}'.");
        return ScreenPointOf(obj);
    }

    public Vector2 ScreenPointOf(SceneObject obj)
    {
        if ((obj.GetComponent<UiButton>() as UiWidget ?? obj.GetComponent<UiWidget>()) is { } widget) return widget.ScreenRect.Center;
        var cam = Camera.Main(World) ?? throw new InvalidOperationException("The scene has no camera.");
        var at = obj.GetComponent<Collider>() is { } col ? obj.Transform.TransformPoint(col.Center) : obj.Transform.Position;
        var p = cam.WorldToScreenPoint(at);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A key tap; Escape also gives the back action, as the desktop's bindings make it.</summary>
    public void PressKey(Key key)
    {
        var frame = Frame(keys: new[] { key });
        World.Step(GameTime.FixedStep, key == Key.Escape ? new InputFrame
        {
            PointerPosition = frame.PointerPosition,
            ButtonsHeld = frame.ButtonsHeld,
            KeysPressed = frame.KeysPressed,
            ActionsPressed = new[] { InputAction.Back },
        } : frame);
        Step();
    }

    /// <summary>An action going down for one frame and up the next, as a bound key or gamepad button gives it.</summary>
    public void PressAction(InputAction action)
    {
        World.Step(GameTime.FixedStep, new InputFrame { PointerPosition = _pointer, ButtonsHeld = _held, ActionsPressed = new[] { action } });
        Step();
    }

    public void Type(string text)
    {
        World.Step(GameTime.FixedStep, Frame(text: text));
    }

    private InputFrame Frame(Key[]? keys = null, string text = "") => new()
    {
        PointerPosition = _pointer,
        ButtonsHeld = _held,
        KeysPressed = keys ?? Array.Empty<Key>(),
        TypedText = text,
    };
}
