/*
 * Checks where widgets end up on screen and what the draw list says about them. The first test
 * compares computed rectangles for several screens, anchors and parent scales. The other two build
 * a canvas with sprites, labels, a scroll view and a button or text entry, then read the order,
 * rectangles and clips from World.Widgets.DrawList. Positions are given in reference units with y
 * up, while screen rectangles have y running down.
 */
using System.Numerics;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Widgets;

namespace Loftwick.Engine.Tests.Widgets;

public class WidgetLayoutTests
{
    // Reference box 540 x 960, y up, fitted inside the screen; canvas children anchor on the screen.
    [Theory]
    [InlineData(540, 960, UiAnchor.Center, 0, 0, 0, 220, 460, 100, 40)]
    [InlineData(1080, 1920, UiAnchor.Center, 0, 0, 0, 440, 920, 200, 80)]
    [InlineData(1080, 1920, UiAnchor.Center, 100, 50, 0, 640, 820, 200, 80)]      // +y is up the screen
    [InlineData(1080, 960, UiAnchor.TopLeft, 50, -20, 0, 0, 0, 100, 40)]           // wide screen: height decides
    [InlineData(540, 960, UiAnchor.BottomRight, -50, 20, 0, 440, 920, 100, 40)]
    [InlineData(540, 960, UiAnchor.Bottom, 0, 10, 2, 220, 540, 100, 40)]           // under a 2x parent: (0,10) is 20 px
    [InlineData(1080, 1920, UiAnchor.Bottom, 0, 10, 2, 440, 1080, 200, 80)]
    public void Rect_follows_anchor_position_size_parent_chain_and_screen(int sw, int sh, UiAnchor anchor,
        float x, float y, float parentScale, float ex, float ey, float ew, float eh)
    {
        var f = new WidgetFixture(sw, sh);
        // A parentScale of 0 means no parent, and the widget then anchors on the screen.
        SceneObject? parent = null;
        if (parentScale > 0)
        {
            // At scale 2 on the 540 x 960 screen the panel is 400 x 200 and spans y 380 to 580.
            // The bottom anchor is at 580, the offset of 10 becomes 20, and so the child is
            // centred at 560 with its top at 540.
            var p = f.Add<UiSprite>("Panel", Vector2.Zero, new Vector2(200, 100));
            p.Object.Transform.LocalScale = new Vector3(parentScale, parentScale, 1);
            // an object without a widget between panel and child passes position and scale on
            parent = f.World.CreateObject("Group", p.Object);
        }
        // Under the doubled parent the size is halved, so 50 x 20 comes out as the same 100 x 40
        // as without one.
        var w = f.Add<UiLabel>("W", new Vector2(x, y), new Vector2(50 * (parentScale > 0 ? 1 : 2), 20 * (parentScale > 0 ? 1 : 2)),
            parent, anchor);

        // Third case: 1080 x 1920 doubles everything, so the centre is (540 + 200, 960 - 100) =
        // (740, 860). Taking off half of 200 x 80 gives the corner (640, 820).
        Assert.Equal(new Rect(ex, ey, ew, eh), w.ScreenRect);
    }

    [Fact]
    public void Draw_list_orders_by_canvas_and_depth_clips_scroll_content_and_grows_the_hovered_button()
    {
        var f = new WidgetFixture();
        var clicks = new List<string>();
        var over = f.World.CreateObject("Overlay").AddComponent<UiCanvas>();
        // This canvas and its sprite are created before the other widgets, so only the higher
        // order can put the sprite last in the list.
        over.Order = 5;
        var top = f.Add<UiSprite>("OverlaySprite", Vector2.Zero, new Vector2(10, 10), over.Object);
        // The list ends with what is on top, so Back, with depth 2, comes after Front in spite of
        // their names.
        var back = f.Add<UiSprite>("Back", new Vector2(0, 300), new Vector2(50, 50), depth: 2);
        var front = f.Add<UiSprite>("Front", new Vector2(0, 300), new Vector2(50, 50), depth: 1);
        var view = f.Add<UiScrollView>("View", new Vector2(0, -200), new Vector2(300, 100));
        var inside = f.Add<UiLabel>("Inside", new Vector2(0, 0), new Vector2(100, 20), view.Object);
        inside.Text = "row";
        // The label spans -210 to -190 inside a view that ends at -50. It is missing from the draw
        // list, yet still counts towards MaxOffset: 210 - 50 = 160.
        var below = f.Add<UiLabel>("Below", new Vector2(0, -200), new Vector2(100, 20), view.Object);
        below.Text = "hidden by the clip";
        var button = f.Button("Play", new Vector2(0, 100), new Vector2(100, 50), clicks);
        var face = f.World.CreateObject("Face", button.Object).AddComponent<UiSprite>();
        face.Size = new Vector2(100, 50);

        // The pointer must rest on the button before the list is read, or there is no hover growth
        // to measure.
        f.Host.MoveTo(button.ScreenRect.Center);

        var names = f.World.Widgets.DrawList.Select(d => d.Widget.Name).ToList();
        Assert.Equal(new[] { "Inside", "Face", "Front", "Back", "OverlaySprite" }, names);
        var row = f.World.Widgets.DrawList.Single(d => d.Widget == inside);
        Assert.True(row.Clipped);
        Assert.Equal(view.ScreenRect, row.Clip);
        var drawn = f.World.Widgets.DrawList.Single(d => d.Widget == face).Rect;
        // The button's growth reaches its child: the face is drawn wider by HoverScale, around an
        // unchanged centre.
        Assert.Equal(button.ScreenRect.Width * button.HoverScale, drawn.Width, 3);
        Assert.Equal(button.ScreenRect.Center, drawn.Center);
        Assert.Equal(160, view.MaxOffset, 3); // the lower row reaches 160 units below the view
    }

    [Fact]
    public void Clipping_labels_and_text_entries_are_cut_at_their_own_rectangle_inside_and_outside_a_scroll_view()
    {
        var f = new WidgetFixture();
        var free = f.Add<UiLabel>("Free", new Vector2(0, 200), new Vector2(100, 20));
        free.Text = "a name far longer than its column";
        free.Clip = true;
        var view = f.Add<UiScrollView>("View", new Vector2(0, -200), new Vector2(300, 100));
        // The cell spans y 35 to 55 and the view ends at 50, so 15 of its 20 units stay visible.
        var cell = f.Add<UiLabel>("Cell", new Vector2(0, 45), new Vector2(100, 20), view.Object);
        cell.Text = "half out of the view";
        cell.Clip = true;
        var spill = f.Add<UiLabel>("Spill", new Vector2(0, 200), new Vector2(100, 20));
        spill.Text = "may run over";
        var entry = f.Add<UiTextEntry>("Entry", new Vector2(0, 100), new Vector2(100, 30));
        entry.Value = "a name typed past the end of its box";
        // No frame is stepped in this test, so the draw list is brought up to date by hand.
        f.World.Widgets.Refresh();

        // ToDictionary throws on a repeated key, so a label drawn twice would fail here.
        var items = f.World.Widgets.DrawList.Where(d => d.Widget is UiLabel).ToDictionary(d => d.Widget.Name);
        Assert.True(items["Free"].Clipped);
        Assert.Equal(free.ScreenRect, items["Free"].Clip);
        Assert.True(items["Cell"].Clipped);
        Assert.Equal(cell.ScreenRect.Intersect(view.ScreenRect), items["Cell"].Clip);
        Assert.True(items["Cell"].Clip.Height < cell.ScreenRect.Height); // the view still cuts it too
        Assert.False(items["Spill"].Clipped);
        // A text entry always keeps its text inside its box.
        var typed = f.World.Widgets.DrawList.Single(d => d.Widget == entry && d.Kind == UiDrawKind.Text);
        Assert.True(typed.Clipped);
        Assert.Equal(entry.ScreenRect, typed.Clip);
    }
}
