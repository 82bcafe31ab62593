using System.Globalization;
using System.Numerics;
using Loftwick.Desktop.Window;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Hosting;
using Loftwick.Engine.Input;
using Loftwick.Engine.Logging;
using Loftwick.Engine.Widgets;
using Loftwick.Platform.Ads;

namespace Loftwick.Desktop.Scripting;

/// <summary>
/// Plays a parsed script into the frame loop: each call to <see cref="NextFrame"/> gives the input of one
/// frame. Its presses, releases and keys go through the window's bindings and an input latch as the mouse and
/// keyboard do, so scripted and real play take the same path (a key gives its action, a tap is a press frame
/// and a release frame at one point); waits are counted in fixed 1/60 s frames.
/// </summary>
public sealed class ScriptRunner
{
    private readonly World _world;
    private readonly IEnumerator<InputFrame> _frames;
    private readonly InputLatch _latch = new();
    private Vector2 _pointer;

    /// <param name="world">The world the script plays in.</param>
    /// <param name="commands">The parsed script, played in order.</param>
    /// <param name="requestScreenshot">Asks the host to capture the frame about to be drawn; null when headless.</param>
    public ScriptRunner(World world, IReadOnlyList<ScriptCommand> commands, Action<string>? requestScreenshot)
    {
        _world = world;
        Commands = commands;
        RequestScreenshot = requestScreenshot;
        _frames = Run().GetEnumerator();
        world.TellOfSceneLoads(_latch); // scripted presses take the real path across a scene load too
    }

    /// <summary>Frames a resize command lets pass, so the window has its new size before the next line.</summary>
    public const int ResizeFrames = 10;

    public IReadOnlyList<ScriptCommand> Commands { get; }
    public Action<string>? RequestScreenshot { get; }

    /// <summary>The command being played, for messages when the run is cut short.</summary>
    public ScriptCommand? Current { get; private set; }

    public bool Finished { get; private set; }

    /// <summary>True while nothing is left after the command being played.</summary>
    public bool OnLastCommand => Commands.Count == 0 || ReferenceEquals(Current, Commands[^1]);

    /// <summary>
    /// The input for the next frame, or null once the script is done. Expectations are checked between frames;
    /// a failed one throws <see cref="ScriptException"/> naming its line.
    /// </summary>
    public InputFrame? NextFrame()
    {
        if (Finished) return null;
        if (_frames.MoveNext()) return _frames.Current;
        Finished = true;
        Current = null;
        return null;
    }

    private IEnumerable<InputFrame> Run()
    {
        // The start scene gets one frame first, so its components have started before the first tap:
        // a press in a scene's very first frame reaches no one.
        if (Commands.Count > 0) yield return Frame();
        foreach (var c in Commands)
        {
            Current = c;
            switch (c.Verb)
            {
                case ScriptVerb.Tap:
                    {
                        var p = PointOf(c);
                        Log.Info($"script line {c.Line}: tap {c.Name} at ({Fmt(p.X)}, {Fmt(p.Y)})");
                        foreach (var f in TapAt(p)) yield return f;
                        break;
                    }
                case ScriptVerb.TapAt:
                    foreach (var f in TapAt(c.Point)) yield return f;
                    break;
                case ScriptVerb.DoubleTapAt:
                    // both clicks at once, as a quick double click reaches the window: the latch spreads them over four frames
                    _pointer = c.Point;
                    for (var i = 0; i < 2; i++)
                    {
                        ActionBindings.PushButton(_latch, ActionBindings.TapButton, true, _pointer);
                        ActionBindings.PushButton(_latch, ActionBindings.TapButton, false, _pointer);
                    }
                    for (var i = 0; i < 4; i++) yield return Frame();
                    break;
                case ScriptVerb.MoveTo:
                    _pointer = c.Point;
                    yield return Frame();
                    break;
                case ScriptVerb.Key:
                    ActionBindings.PushKey(_latch, c.Key, KeyEdge.Down);
                    ActionBindings.PushKey(_latch, c.Key, KeyEdge.Up);
                    yield return Frame();
                    yield return Frame();
                    break;
                case ScriptVerb.Type:
                    _latch.Push(InputEvent.ForText(c.Text));
                    yield return Frame();
                    break;
                case ScriptVerb.Wait:
                    for (var i = FramesFor(c.Seconds); i > 0; i--) yield return Frame();
                    break;
                case ScriptVerb.WaitFrames:
                    for (var i = c.Frames; i > 0; i--) yield return Frame();
                    break;
                case ScriptVerb.ExpectScene:
                    if (_world.Scenes.ActiveName != c.Name)
                        throw new ScriptException(c.Line, $"expected scene '{c.Name}' but '{_world.Scenes.ActiveName}' is loaded");
                    break;
                case ScriptVerb.ExpectText:
                    CheckText(c);
                    break;
                case ScriptVerb.WaitForObject:
                case ScriptVerb.WaitForScene:
                case ScriptVerb.WaitForText:
                case ScriptVerb.WaitForAd:
                    // frames pass until the sign shows; the deadline is in game time, so a slow frame never cuts it short
                    for (var i = FramesFor(c.Seconds); !Holds(c); i--)
                    {
                        if (i <= 0) throw new ScriptException(c.Line, NotCome(c));
                        yield return Frame();
                    }
                    break;
                case ScriptVerb.Resize:
                    Log.Info($"script line {c.Line}: resize to {c.Point.X} x {c.Point.Y}");
                    _world.Screen.RequestSize((int)c.Point.X, (int)c.Point.Y);
                    // the window manager takes a few frames to give the new size; the game refits meanwhile
                    for (var i = 0; i < ResizeFrames; i++) yield return Frame();
                    break;
                case ScriptVerb.Screenshot:
                    if (RequestScreenshot == null)
                    {
                        Log.Info($"script line {c.Line}: screenshot {c.Text} skipped (no window)");
                        break;
                    }
                    RequestScreenshot(c.Text);
                    yield return Frame(); // captured as this frame is drawn
                    break;
                default:
                    throw new ScriptException(c.Line, $"'{c.Verb}' cannot be played");
            }
        }
    }

    /// <summary>Seconds to whole fixed frames; a wait of 0.01 still lets one frame pass.</summary>
    public static int FramesFor(float seconds) =>
        seconds <= 0 ? 0 : Math.Max(1, (int)MathF.Ceiling(seconds / GameTime.FixedStep - 1e-3f));

    private IEnumerable<InputFrame> TapAt(Vector2 p)
    {
        _pointer = p;
        ActionBindings.PushButton(_latch, ActionBindings.TapButton, true, p);
        yield return Frame();
        ActionBindings.PushButton(_latch, ActionBindings.TapButton, false, p);
        yield return Frame();
    }

    private Vector2 PointOf(ScriptCommand c)
    {
        var obj = _world.FindObject(c.Name)
                  ?? throw new ScriptException(c.Line, $"tap {c.Name}: no active object named '{c.Name}' in scene '{_world.Scenes.ActiveName}'");
        try { return new HeadlessHost(_world).ScreenPointOf(obj); }
        catch (InvalidOperationException e) { throw new ScriptException(c.Line, $"tap {c.Name}: {e.Message}"); }
    }

    private bool Holds(ScriptCommand c) => c.Verb switch
    {
        ScriptVerb.WaitForScene => _world.Scenes.ActiveName == c.Name,
        ScriptVerb.WaitForObject => _world.FindObject(c.Name) != null,
        ScriptVerb.WaitForAd => AdShowing(c.Name),
        _ => _world.FindObject(c.Name) is { } o && ShownText(o) is { } shown && shown.Contains(c.Text, StringComparison.Ordinal),
    };

    private bool AdShowing(string format) =>
        _world.Services.Get<TestAdStage>() is { IsDestroyed: false } stage
        && stage.Views.Any(v => !v.IsClosed && v.Format.ToString() == format);

    private string NotCome(ScriptCommand c)
    {
        var after = $"after {Fmt(c.Seconds)} s";
        return c.Verb switch
        {
            ScriptVerb.WaitForScene => $"wait-for-scene {c.Name}: scene '{_world.Scenes.ActiveName}' still loaded {after}",
            ScriptVerb.WaitForObject => $"wait-for {c.Name}: no active object named '{c.Name}' in scene '{_world.Scenes.ActiveName}' {after}",
            ScriptVerb.WaitForAd => $"wait-for-ad {c.Name.ToLowerInvariant()}: no {c.Name.ToLowerInvariant()} ad on screen {after}",
            _ => $"wait-for-text {c.Name}: no \"{c.Text}\" {after}; shown: \"{(_world.FindObject(c.Name) is { } o ? ShownText(o) : null) ?? "nothing"}\"",
        };
    }

    private void CheckText(ScriptCommand c)
    {
        var obj = _world.FindObject(c.Name)
                  ?? throw new ScriptException(c.Line, $"expect-text {c.Name}: no active object named '{c.Name}' in scene '{_world.Scenes.ActiveName}'");
        var shown = ShownText(obj)
                    ?? throw new ScriptException(c.Line, $"expect-text {c.Name}: the object shows no text (no TextMesh, UiLabel or UiTextEntry)");
        if (!shown.Contains(c.Text, StringComparison.Ordinal))
            throw new ScriptException(c.Line, $"expect-text {c.Name}: expected the text to contain \"{c.Text}\" but it is \"{shown}\"");
    }

    /// <summary>The text the object shows: its own text component first, else the first one under it.</summary>
    public static string? ShownText(SceneObject obj)
    {
        static string? Own(SceneObject o) =>
            o.GetComponent<TextMesh>()?.Text ?? o.GetComponent<UiLabel>()?.Text ?? o.GetComponent<UiTextEntry>()?.Value;
        if (Own(obj) is { } own) return own;
        foreach (var t in obj.GetComponentsInChildren<TextMesh>()) return t.Text;
        foreach (var l in obj.GetComponentsInChildren<UiLabel>()) return l.Text;
        foreach (var e in obj.GetComponentsInChildren<UiTextEntry>()) return e.Value;
        return null;
    }

    private InputFrame Frame() => _latch.NextFrame(_pointer);

    private static string Fmt(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);
}
