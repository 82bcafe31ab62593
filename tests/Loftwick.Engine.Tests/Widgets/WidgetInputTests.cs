/*
 * Drives widgets with simulated pointer, wheel and key input and checks who receives it. Each test
 * builds a WidgetFixture, feeds frames or taps through its host, then reads the list of clicked
 * names or the widget's own state. The tests cover which of several overlapping targets takes a
 * press, what counts as a click, how a text entry handles typing, and how a scroll view tells a
 * drag from a click.
 */
using System.Numerics;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Input;
using Loftwick.Engine.Physics;
using Loftwick.Engine.Widgets;

namespace Loftwick.Engine.Tests.Widgets;

public class WidgetInputTests
{
    private sealed class TapLog : Component
    {
        public int Taps;
        protected internal override void OnTapped() => Taps++;
    }

    /// <summary>Two overlapping buttons (B under a group object) over a collider; the setup says what is hidden.</summary>
    [Theory]
    [InlineData(1, 0, "", "A")]              // higher depth among siblings wins
    [InlineData(0, 0, "", "B")]              // same depth: later in tree order is on top
    [InlineData(1, 0, "A", "B")]             // a hidden widget takes no press
    [InlineData(0, 0, "Parent", "A")]        // hiding B's parent hides B
    [InlineData(0, 0, "disable-B", "A")]
    [InlineData(1, 0, "A,Parent", "collider")]
    [InlineData(0, 0, "Canvas", "collider")] // a hidden canvas takes nothing
    public void A_press_goes_to_the_top_most_live_button_and_never_also_to_the_scene(int depthA, int depthB, string hidden, string expected)
    {
        var f = new WidgetFixture();
        var clicks = new List<string>();
        var a = f.Button("A", Vector2.Zero, new Vector2(120, 60), clicks, depth: depthA);
        var parent = f.World.CreateObject("Parent", f.CanvasObject);
        var b = f.Button("B", Vector2.Zero, new Vector2(120, 60), clicks, parent, depthB);
        var cam = f.World.CreateObject("Camera");
        cam.Tag = Tags.MainCamera;
        // The camera looks at the origin from z = -10, so the block appears mid-screen, right
        // behind both buttons.
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        var block = f.World.CreateObject("Block");
        block.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 1);
        var log = block.AddComponent<TapLog>();
        foreach (var h in hidden.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            // This switches off the button component alone and leaves its object active, unlike
            // the other hidden entries.
            if (h == "disable-B") b.Enabled = false;
            else f.World.FindObject(h)!.SetActive(false);
        }
        f.Host.StepFrames(1);

        // (270, 480) is the middle of the default 540 x 960 screen, where both buttons are
        // centred.
        f.Host.TapAt(new Vector2(270, 480));

        // The collider is reported only if no button was clicked. A press that reached both yields
        // the button's name here and is caught by the Taps check below.
        var got = clicks.Count == 0 && log.Taps == 1 ? "collider" : string.Join(",", clicks);
        Assert.Equal(expected, got);
        if (expected != "collider") Assert.Equal(0, log.Taps);
        else
        {
            f.Host.Tap("Block"); // by name, where the camera shows it
            // The first tap came from the press by position, the second from this one by name.
            Assert.Equal(2, log.Taps);
        }
    }

    [Fact]
    public void Click_needs_press_and_release_on_the_same_button_and_tap_by_name_reaches_it()
    {
        var f = new WidgetFixture();
        var clicks = new List<string>();
        var a = f.Button("A", new Vector2(0, 100), new Vector2(100, 50), clicks);
        f.Button("B", new Vector2(0, -100), new Vector2(100, 50), clicks);
        // With y pointing up, A at +100 is centred at (270, 380) on screen and B at -100 at (270,
        // 580).
        var bCentre = f.Host.ScreenPointOf("B");

        f.Host.Step(new InputFrame { PointerPosition = a.ScreenRect.Center, ButtonsHeld = 1 });
        Assert.True(a.IsPressed);
        // The release lands on B, which never saw the press, so neither button may report a click.
        f.Host.Step(new InputFrame { PointerPosition = bCentre, ButtonsHeld = 0 });
        Assert.Empty(clicks);
        Assert.False(a.IsPressed);

        // B does react to a complete tap, so the empty list above came from the split press.
        f.Host.Tap("B");
        Assert.Equal(new[] { "B" }, clicks);
    }

    // Steps: "t:TEXT" types, "k:KEY" presses a key, "tap" taps the entry, "away" taps elsewhere, "hide" hides it.
    [Theory]
    [InlineData("tap|t:abc", 20, false, "abc", null)]
    [InlineData("tap|t:abc|k:Backspace", 20, false, "ab", null)]
    [InlineData("tap|t:ab|k:Left|t:X|k:End|t:Y", 20, false, "aXbY", null)]
    [InlineData("tap|t:abc|k:Home|k:Delete", 20, false, "bc", null)]
    [InlineData("tap|t:abcdef", 4, false, "abcd", null)]
    [InlineData("tap|t:a1 b2!|", 20, true, "ab", null)]
    [InlineData("tap|t:a\tb\n", 20, false, "ab", null)]
    [InlineData("tap|t:ab|k:Enter|t:c", 20, false, "ab", "ab")]   // Enter submits and lets go
    [InlineData("t:abc", 20, false, "", null)]                     // not focused
    [InlineData("tap|away|t:abc", 20, false, "", null)]
    [InlineData("tap|hide|t:abc", 20, false, "", null)]            // a hidden entry gets no typing
    [InlineData("tap|k:Backspace|k:Enter", 20, false, "", "")]
    public void Text_entry_takes_typing_edits_limits_and_submits(string script, int maxLength, bool lettersOnly,
        string expected, string? submitted)
    {
        var f = new WidgetFixture();
        var entry = f.Add<UiTextEntry>("Name", new Vector2(0, 200), new Vector2(300, 50));
        entry.MaxLength = maxLength;
        if (lettersOnly) entry.Filter = char.IsLetter;
        string? got = null;
        // Null means Submitted never fired, which keeps it apart from submitting an empty text, as
        // the last case does.
        entry.Submitted += v => got = v;
        // One script ends in a separator; the empty piece after it is dropped and does not become
        // a step.
        foreach (var step in script.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step == "tap") f.Host.Tap("Name");
            else if (step == "away") f.Host.TapAt(new Vector2(10, 950));
            else if (step == "hide") entry.Object.SetActive(false);
            else if (step.StartsWith("t:")) f.Host.Type(step[2..]);
            else f.Host.PressKey(Enum.Parse<Key>(step[2..]));
        }
        Assert.Equal(expected, entry.Value);
        Assert.Equal(submitted, got);
    }

    [Fact]
    public void Scroll_view_scrolls_by_wheel_and_drag_within_range_and_a_drag_is_not_a_click()
    {
        var f = new WidgetFixture();
        var clicks = new List<string>();
        var view = f.Add<UiScrollView>("View", Vector2.Zero, new Vector2(300, 200));
        // Row centres run from 80 down to 80 - 40 * 9 = -280; half the height of 36 below that is
        // -298.
        for (var k = 0; k < 10; k++)
            f.Button("Row" + k, new Vector2(0, 80 - 40 * k), new Vector2(280, 36), clicks, view.Object);
        f.Host.StepFrames(1);
        Assert.Equal(198, view.MaxOffset, 3); // row 9 reaches down to -298, the view to -100
        var centre = view.ScreenRect.Center;

        f.Host.Step(new InputFrame { PointerPosition = centre, Scroll = -1 }); // wheel down
        Assert.Equal(view.WheelStep, view.Offset, 3);
        // Ten more notches ask for more than is left, so the offset has to stop at its maximum.
        f.Host.Step(new InputFrame { PointerPosition = centre, Scroll = -10 });
        Assert.Equal(view.MaxOffset, view.Offset, 3);

        // a press on a row dragged downwards pulls the content back down
        f.Host.Step(new InputFrame { PointerPosition = centre, ButtonsHeld = 1 });
        f.Host.Step(new InputFrame { PointerPosition = centre + new Vector2(0, 30), ButtonsHeld = 1 });
        // The pointer is now 100 below the press, not 130: the offset follows the total distance
        // and ends at 198 - 100 = 98.
        f.Host.Step(new InputFrame { PointerPosition = centre + new Vector2(0, 100), ButtonsHeld = 1 });
        f.Host.Step(new InputFrame { PointerPosition = centre + new Vector2(0, 100), ButtonsHeld = 0 });
        Assert.Equal(view.MaxOffset - 100, view.Offset, 3);
        Assert.Empty(clicks);

        // rows scrolled out of the view cannot be tapped through its clip
        view.Offset = 0;
        f.Host.StepFrames(1);
        // At offset 0 Row9 is centred at y = 760, while the view covers 380 to 580, so this tap
        // falls outside the clip.
        f.Host.TapAt(f.World.FindObject("Row9")!.GetComponent<UiButton>()!.ScreenRect.Center);
        Assert.Empty(clicks);
        // Row1 is centred at y = 440, inside the view, and so can still be tapped.
        f.Host.Tap("Row1");
        Assert.Equal(new[] { "Row1" }, clicks);
    }
}
