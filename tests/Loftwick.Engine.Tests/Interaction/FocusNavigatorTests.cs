using System.Numerics;
using Loftwick.Engine.Input;
using Loftwick.Engine.Interaction;
using Loftwick.Engine.Tests.Widgets;
using Loftwick.Engine.Widgets;

namespace Loftwick.Engine.Tests.Interaction;

/// <summary>The keyboard ring over a 3 + 1 grid of buttons: where the moves take it, and what confirm presses.</summary>
public sealed class FocusNavigatorTests
{
    // A B C in a row, D under B; a cover over everything hides them when it is shown
    private static (WidgetFixture F, List<string> Clicks) Grid()
    {
        var f = new WidgetFixture();
        var clicks = new List<string>();
        f.Button("A", new Vector2(-150, 100), new Vector2(100, 60), clicks);
        f.Button("B", new Vector2(0, 100), new Vector2(100, 60), clicks);
        f.Button("C", new Vector2(150, 100), new Vector2(100, 60), clicks);
        f.Button("D", new Vector2(0, -100), new Vector2(100, 60), clicks);
        f.Host.MoveTo(new Vector2(270, 380)); // the pointer rests on B
        return (f, clicks);
    }

    [Theory]
    [InlineData("", "B")]                              // the first move shows the ring where the pointer is
    [InlineData("Right", "C")]
    [InlineData("Right Right", "C")]                   // nothing further right: it stays
    [InlineData("Left Down", "D")]                     // from A, down finds D: the closest within the cone
    [InlineData("Down Up", "B")]
    [InlineData("Next Next Next", "A")]                // Tab: C, then D, then round to A
    [InlineData("Right Confirm", "C", "C")]            // confirm presses what the ring holds, once
    public void Moves_take_the_ring_and_confirm_presses_it(string keys, string ringOn, string pressed = "")
    {
        var (f, clicks) = Grid();
        f.Host.PressAction(InputAction.MoveUp); // shows the ring on B (nothing above it)
        foreach (var k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            f.Host.PressAction(k switch
            {
                "Left" => InputAction.MoveLeft,
                "Right" => InputAction.MoveRight,
                "Up" => InputAction.MoveUp,
                "Down" => InputAction.MoveDown,
                "Next" => InputAction.Next,
                _ => InputAction.Confirm,
            });
        Assert.True(f.World.Focus.Active);
        Assert.Equal(ringOn, ((UiWidget)f.World.Focus.Target!).Object.Name);
        Assert.Equal(pressed, string.Join(",", clicks));
    }

    [Fact]
    public void The_mouse_takes_the_pointer_back_and_a_covered_button_is_out_of_reach()
    {
        var (f, clicks) = Grid();
        f.Host.PressAction(InputAction.MoveRight);
        Assert.True(f.World.Focus.Active);
        f.Host.MoveTo(new Vector2(271, 381)); // a shiver keeps the ring
        Assert.True(f.World.Focus.Active);
        f.Host.MoveTo(new Vector2(100, 800));
        Assert.False(f.World.Focus.Active);

        var cover = f.Add<UiSprite>("Cover", Vector2.Zero, new Vector2(540, 960), depth: 5);
        cover.BlocksPointer = true;
        f.Host.Step();
        f.Host.PressAction(InputAction.MoveDown);
        Assert.False(f.World.Focus.Active);
        f.Host.PressAction(InputAction.Confirm);
        Assert.Empty(clicks);
    }
}
