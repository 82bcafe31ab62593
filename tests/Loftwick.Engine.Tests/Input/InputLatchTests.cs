using System.Numerics;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Hosting;
using Loftwick.Engine.Input;
using Loftwick.Engine.Logging;
using Loftwick.Engine.Physics;
using Loftwick.Engine.Runtime;

namespace Loftwick.Engine.Tests.Input;

public class InputLatchTests
{
    private static readonly Vector2 Live = new(5, 5), At = new(100, 200);

    // D/U button 0 down/up; k+/k-/k~ key down/up/repeat; a+/a- action down/up; t text
    private static InputEvent Parse(string token) => token[0] switch
    {
        'D' => InputEvent.ForButton(0, true, At),
        'U' => InputEvent.ForButton(0, false, At),
        'R' => InputEvent.ForButton(1, token[1] == '+', At),
        'k' => InputEvent.ForKey(Enum.Parse<Key>(token[2..]), token[1] switch { '+' => KeyEdge.Down, '-' => KeyEdge.Up, _ => KeyEdge.Repeat }),
        'a' => InputEvent.ForAction(Enum.Parse<InputAction>(token[2..]), token[1] == '+' ? KeyEdge.Down : KeyEdge.Up),
        _ => InputEvent.ForText(token[1..]),
    };

    private static string Show(InputFrame f) => string.Join(" ", new[]
    {
        $"b{f.ButtonsHeld}",
        string.Concat(f.KeysPressed.Select(k => "+" + k)),
        string.Concat(f.KeysHeld.Select(k => "=" + k)),
        string.Concat(f.ActionsPressed.Select(a => "!" + a)),
        f.TypedText.Length > 0 ? "t" + f.TypedText : "",
    }.Where(p => p.Length > 0));

    [Theory]
    // an instant click: a press frame, then a release frame
    [InlineData("D U", "b1 | b0 | b0")]
    // two instant clicks between two frames: four frames, none lost
    [InlineData("D U D U", "b1 | b0 | b1 | b0 | b0")]
    // two buttons change in one frame: each changes once, so one frame takes both
    [InlineData("D R+ U R-", "b3 | b0 | b0")]
    // a key tap is pressed in its frame and no longer held after it
    [InlineData("k+Enter k-Enter", "b0 +Enter | b0")]
    // a held key stays held until it comes up
    [InlineData("k+Left", "b0 +Left =Left | b0 =Left")]
    // the same key tapped twice: the second tap carries over
    [InlineData("k+Escape k-Escape k+Escape k-Escape", "b0 +Escape | b0 +Escape | b0")]
    // a repeat is a press of a key held
    [InlineData("k+Left k~Left k~Left", "b0 +Left =Left | b0 +Left =Left | b0 +Left =Left | b0 =Left")]
    // order across devices holds: what waited behind a carried event waits with it
    [InlineData("D k+Enter U k-Enter k+Tab", "b1 +Enter =Enter | b0 +Tab =Tab | b0 =Tab")]
    [InlineData("a+Back a-Back a+Back a-Back", "b0 !Back | b0 !Back | b0")]
    // typed text never waits
    [InlineData("tab tc D", "b1 tabc | b1")]
    public void Every_event_reaches_a_frame_in_order(string events, string frames)
    {
        var latch = new InputLatch();
        foreach (var e in events.Split(' ')) latch.Push(Parse(e));
        var shown = new List<string>();
        do shown.Add(Show(latch.NextFrame(Live))); while (latch.Pending > 0);
        shown.Add(Show(latch.NextFrame(Live)));
        Assert.Equal(frames, string.Join(" | ", shown));
    }

    [Fact]
    public void A_frame_with_a_click_sits_where_it_was_made_and_others_where_the_pointer_is()
    {
        var latch = new InputLatch();
        latch.Push(InputEvent.ForButton(0, true, At));
        latch.Push(InputEvent.ForButton(0, false, At + Vector2.One));
        Assert.Equal(At, latch.NextFrame(Live).PointerPosition);
        Assert.Equal(At + Vector2.One, latch.NextFrame(Live).PointerPosition);
        Assert.Equal(Live, latch.NextFrame(Live).PointerPosition);
    }

    [Fact]
    public void A_stalled_game_keeps_the_newest_events_and_says_it_dropped_the_oldest()
    {
        var latch = new InputLatch();
        using var log = new LogCapture();
        for (var i = 0; i < InputLatch.MaxPending + 3; i++) latch.Push(InputEvent.ForText(i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(InputLatch.MaxPending, latch.Pending);
        Assert.StartsWith("3", latch.NextFrame(Live).TypedText);
        Assert.Contains(log.Lines, l => l.Contains("the oldest are dropped"));
    }

    private sealed class Taps : Component
    {
        public int Count;
        protected internal override void OnTapped() => Count++;
    }

    [Fact]
    public void Three_clicks_inside_one_frame_are_three_taps_on_the_collider()
    {
        var world = new EngineWorld();
        var cam = world.CreateObject("Camera");
        cam.Tag = Tags.MainCamera;
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent(new Camera { Orthographic = true, OrthographicSize = 5 });
        var box = world.CreateObject("Box");
        box.AddComponent(new BoxCollider());
        var taps = box.AddComponent(new Taps());
        var host = new HeadlessHost(world);
        host.Step();
        var centre = host.ScreenPointOf(box);

        var latch = new InputLatch();
        for (var i = 0; i < 3; i++)
        {
            latch.Push(InputEvent.ForButton(0, true, centre));
            latch.Push(InputEvent.ForButton(0, false, centre));
        }
        while (latch.Pending > 0) host.Step(latch.NextFrame(Vector2.Zero));
        Assert.Equal(3, taps.Count);
    }
    [Fact]
    public void The_idle_frame_repeats_the_pointer_and_buttons_as_they_are_and_is_made_once()
    {
        var world = new EngineWorld();
        var cam = world.CreateObject("Cam");
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent(new Camera { Orthographic = true, OrthographicSize = 5 });
        var box = world.CreateObject("Box");
        box.AddComponent(new BoxCollider());
        var taps = box.AddComponent(new Taps());
        var host = new HeadlessHost(world);
        host.Step();
        var centre = host.ScreenPointOf(box);
        var idle = world.Input.IdleFrame();

        // held across idle frames: one tap; released and pressed again elsewhere then back: a second one
        host.Step(new InputFrame { PointerPosition = centre, ButtonsHeld = 1 });
        var held = world.Input.IdleFrame();
        var seen = (held.PointerPosition, held.ButtonsHeld);
        host.Step(held);
        host.Step(new InputFrame { PointerPosition = Vector2.Zero });
        var released = world.Input.IdleFrame();
        Assert.Equal((centre, 1), seen);
        Assert.Equal((Vector2.Zero, 0), (released.PointerPosition, released.ButtonsHeld));
        Assert.Same(idle, released);
        host.Step(released);
        host.Step(new InputFrame { PointerPosition = centre, ButtonsHeld = 1 });
        host.Step(world.Input.IdleFrame());
        Assert.Equal(2, taps.Count);
    }
}
