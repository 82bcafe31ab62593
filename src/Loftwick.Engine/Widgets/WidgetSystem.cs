/*
 * Keeps the state of hovering, pressing, dragging and focus, and turns widget trees into two flat
 * lists: what to draw, and what the pointer can hit. Layout sorts the canvases and walks each tree
 * with Visit, which hands every object its parent's Frame, fills both lists and measures scroll
 * views. Dispatch runs Layout first, then finds the top widget in the hit list, moves the press
 * along and ends with Type for the focused entry. ScreenRectOf works without the lists: it climbs
 * to the canvas and comes back through the same placement helpers as Visit, so a change to those
 * helpers reaches both.
 */
using System.Numerics;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Input;
using Loftwick.Engine.Logging;

namespace Loftwick.Engine.Widgets;

/// <summary>
/// Lays out widget trees, hit-tests them and delivers presses, clicks, wheel, drags and typing (frame step 2),
/// and keeps the list of what to draw for the host (<see cref="DrawList"/>, rebuilt at the end of each frame).
/// The pointer belongs to the widgets while it is over one that blocks it or a press that began on one is
/// held: then colliders behind get neither taps nor hover.
/// </summary>
public sealed class WidgetSystem
{
    /// <summary>Pixels a press must travel up or down inside a scroll view before it becomes a drag.</summary>
    public const float DragThreshold = 10f;

    private readonly World _world;
    /// <summary>
    /// In the order they registered, which settles ties of Order.
    /// </summary>
    private readonly List<UiCanvas> _canvases = new();
    private readonly List<UiCanvas> _sortedCanvases = new();
    private readonly List<UiDrawItem> _draw = new();
    /// <summary>
    /// In drawing order, bottom first, so hit tests read it from the end.
    /// </summary>
    private readonly List<UiWidget> _hits = new();
    /// <summary>
    /// Lists lent to SortedChildren, one for each nested object whose children are out of order;
    /// _sortDepth counts those lent out.
    /// </summary>
    private readonly List<List<SceneObject>> _sortPool = new();
    private int _sortDepth;

    private UiButton? _hovered;
    /// <summary>
    /// The button or entry the press began on. It stays null when the press hit a blocking widget
    /// with no handler, while _pressActive is still true.
    /// </summary>
    private UiWidget? _pressed;
    private UiScrollView? _dragView;
    private bool _pressActive, _dragging;
    private Vector2 _pressAt;
    private float _lastDragY;

    internal WidgetSystem(World world) => _world = world;

    /// <summary>What to draw over the 3D scene, in order; rebuilt at the end of each frame (and by <see cref="Refresh"/>).</summary>
    public IReadOnlyList<UiDrawItem> DrawList => _draw;

    public UiTextEntry? FocusedEntry { get; private set; }

    /// <summary>Lays every canvas out now, for a host that draws before the first frame.</summary>
    public void Refresh() => Layout();

    public void Focus(UiTextEntry? entry)
    {
        // An entry that cannot take input counts as no entry, so asking for it drops the present
        // focus.
        if (entry != null && !entry.IsActiveAndEnabled) entry = null;
        // Focusing the same entry again returns here, so its caret and selection stay as they are.
        if (FocusedEntry == entry) return;
        FocusedEntry = entry;
        if (entry != null) entry.Value = entry.Value; // the caret at the end, nothing selected
    }

    /// <summary>The top-most live widget that blocks the pointer at a screen point, as of the last layout.</summary>
    internal UiWidget? WidgetAt(Vector2 p)
    {
        // Rectangles are tested as laid out, without hover growth, so growing a button does not
        // change what the pointer hits. The active check is repeated because a widget may have
        // been disabled since the layout.
        for (var i = _hits.Count - 1; i >= 0; i--)
        {
            var w = _hits[i];
            if (w.LaidOutRect.Contains(p) && w.LaidOutClip.Contains(p) && w.IsActiveAndEnabled) return w;
        }
        return null;
    }

    /// <summary>The buttons and text entries the last layout could hit, each once, bottom first.</summary>
    internal IEnumerable<UiWidget> Handlers()
    {
        UiWidget? last = null;
        foreach (var w in _hits)
        {
            if (w is not (UiButton or UiTextEntry) || !w.IsActiveAndEnabled || ReferenceEquals(w, last)) continue;
            last = w;
            yield return w;
        }
    }

    internal void AddCanvas(UiCanvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
    internal void RemoveCanvas(UiCanvas c) => _canvases.Remove(c);

    // ---- input ---------------------------------------------------------------------------------------------

    /// <summary>Handles this frame's pointer and keys; true when the pointer belongs to the widgets this frame.</summary>
    internal bool Dispatch(bool blocked)
    {
        // The hit list must match the tree as it is now, before the pointer is looked up.
        Layout();
        var input = _world.Input;
        var p = input.PointerPosition;
        // When blocked, nothing is hovered and no press can begin, but one already held still runs
        // to its release, which then has no target and clicks nothing.
        var top = blocked ? null : WidgetAt(p);
        var target = top == null ? null : HandlerOf(top);
        var owned = top != null;

        SetHovered(_dragging ? null : target as UiButton);

        if (input.ButtonWentDown(0))
        {
            // Drops a press whose release was not seen, so its button does not stay pressed.
            ResetPress();
            if (top != null)
            {
                _pressActive = true;
                _pressed = target;
                _pressAt = p;
                _dragView = ScrollViewOf(top);
            }
            // Runs for a press anywhere: on an entry it takes the focus, elsewhere target is no
            // entry and the focus is let go.
            Focus(target as UiTextEntry);
        }
        else if (_pressActive && input.IsButtonHeld(0) && _dragView is { } view && view.IsActiveAndEnabled)
        {
            // Only vertical travel counts. A press at y 300 becomes a drag at 288 (12 pixels) but
            // not at 290 (exactly 10).
            if (!_dragging && MathF.Abs(p.Y - _pressAt.Y) > DragThreshold)
            {
                _dragging = true;
                // Starting from the press point makes the first step include the travel spent
                // reaching the threshold, so the content catches up with the pointer.
                _lastDragY = _pressAt.Y;
                SetHovered(null);
            }
            if (_dragging)
            {
                var s = view.LaidOutScale.Y;
                // Moving up lowers y and so raises the offset: 12 pixels up at scale 2 scroll 6
                // units. A scale of zero would divide by zero, so it is skipped.
                if (s > 0) view.Offset -= (p.Y - _lastDragY) / s;
                // Advances even when the view is at its end, so turning back scrolls at once.
                _lastDragY = p.Y;
            }
        }

        // Worked out afresh each frame: sliding off the button clears it, and sliding back while
        // still held sets it again.
        if (_pressed is UiButton pressedButton)
            pressedButton.IsPressed = _pressActive && !_dragging && input.IsButtonHeld(0) && target == pressedButton;

        if (_pressActive && !input.IsButtonHeld(0))
        {
            // A click needs the release over the same button the press began on, and no drag
            // between. It is decided before ResetPress, which forgets both.
            var clicked = !_dragging && _pressed is UiButton b && b == target && b.IsActiveAndEnabled ? b : null;
            ResetPress();
            // The frame of the release still belongs to the widgets, even when the pointer has
            // left them.
            owned = true;
            // Called after the reset, so a handler that throws or changes the tree leaves no
            // half-finished press behind.
            clicked?.Click();
        }

        // A positive scroll moves towards the top: with a step of 60, one notch of -1 adds 60
        // units.
        if (input.Scroll != 0 && top != null && ScrollViewOf(top) is { } wheelView)
            wheelView.Offset -= input.Scroll * wheelView.WheelStep;

        // Comes after the press, so an entry focused in this frame already gets this frame's
        // typing.
        Type(input);
        // A held press keeps the pointer for the widgets wherever it moves.
        return owned || _pressActive;
    }

    private void Type(InputState input)
    {
        var entry = FocusedEntry;
        if (entry == null) return;
        if (!entry.IsActiveAndEnabled) { Focus(null); return; }
        // the back key leaves the field first; the panel it sits on closes at the next one
        if (input.TakeBack()) { Focus(null); return; }
        try
        {
            // Text goes in before the keys, so an Enter of the same frame submits it too.
            if (input.TypedText.Length > 0) entry.Insert(input.TypedText);
            foreach (var k in input.KeysPressed)
            {
                // Enter, or a handler of the entry, may have moved the focus; the remaining keys
                // are not meant for this entry then.
                if (FocusedEntry != entry) break;
                entry.ApplyKey(k);
            }
        }
        catch (Exception e) when (!World.ThrowOnComponentError)
        {
            // The rest of this frame's keys are dropped, but the text stays changed, since the
            // entry stores it before it raises its events.
            Log.Error($"Text entry '{entry.Object.Name}' handler threw {e.GetType().Name}: {e.Message}");
        }
    }

    private void ResetPress()
    {
        // Must come before _pressed is cleared, or the button would keep its flag.
        if (_pressed is UiButton b) b.IsPressed = false;
        _pressActive = false;
        _dragging = false;
        _pressed = null;
        _dragView = null;
    }

    /// <summary>
    /// Moves the flag from the old button to the new one, so at most one is hovered through here.
    /// The next layout reads the flag to grow the button.
    /// </summary>
    private void SetHovered(UiButton? b)
    {
        if (_hovered == b) return;
        if (_hovered != null) _hovered.IsHovered = false;
        _hovered = b;
        if (b != null) b.IsHovered = true;
    }

    /// <summary>The button or text entry a press on the widget means: on its object or the nearest above it.</summary>
    internal static UiWidget? HandlerOf(UiWidget hit)
    {
        // A blocking picture inside a button therefore presses that button. Disabled handlers are
        // passed over and the search goes on upwards.
        for (var o = hit.Object; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is UiButton or UiTextEntry && comps[i].IsActiveAndEnabled) return (UiWidget)comps[i];
            // Stops only after the canvas object's own components were tried; a canvas nested in
            // another tree does not pass presses on to it.
            if (o.GetComponent<UiCanvas>() != null) break;
        }
        return null;
    }

    /// <summary>
    /// Finds the nearest enabled view, the hit object included; a disabled one is passed over for a
    /// view further out, up to the canvas.
    /// </summary>
    private static UiScrollView? ScrollViewOf(UiWidget hit)
    {
        for (var o = hit.Object; o != null; o = o.Parent)
        {
            if (o.GetComponent<UiScrollView>() is { IsActiveAndEnabled: true } v) return v;
            if (o.GetComponent<UiCanvas>() != null) break;
        }
        return null;
    }

    // ---- layout --------------------------------------------------------------------------------------------

    private readonly record struct Frame(Rect Rect, Vector2 Scale, Rect Clip, bool Clipped);

    /// <summary>Hover growth for drawing: p' = p * K + T.</summary>
    private readonly record struct DrawScale(float K, Vector2 T)
    {
        public static readonly DrawScale None = new(1, Vector2.Zero);
        public Rect Apply(Rect r) => new(r.X * K + T.X, r.Y * K + T.Y, r.Width * K, r.Height * K);
        /// <summary>
        /// Adds growth by k that leaves the pivot where it is. From None, pivot x 100 and k 1.06
        /// give T.X = -6: x 100 stays at 100, and x 150 goes to 153.
        /// </summary>
        public DrawScale About(Vector2 pivot, float k) => new(K * k, T + K * pivot * (1 - k));
    }

    /// <summary>
    /// Stands in for "no clip", so a hit test can ask the clip without a special case.
    /// </summary>
    private static readonly Rect Unbounded = new(-1e9f, -1e9f, 2e9f, 2e9f);

    /// <summary>The widget's rectangle in screen pixels, from the tree as it stands (no hover growth).</summary>
    public Rect ScreenRectOf(UiWidget widget)
    {
        var o = widget.Object;
        // An empty rectangle is the answer for a widget on no object, or under no canvas.
        if (o == null) return default;
        if (o.GetComponent<UiCanvas>() is { } c) return Place(Root(c), o, widget, true);
        if (o.Parent == null || !FrameOf(o.Parent, out var pf)) return default;
        return Place(pf, o, widget, false);
    }

    /// <summary>
    /// Climbs to the nearest canvas, then builds the frames on the way back down. False when the
    /// top of the tree is reached without one.
    /// </summary>
    private bool FrameOf(SceneObject o, out Frame frame)
    {
        if (o.GetComponent<UiCanvas>() is { } c)
        {
            frame = ChildFrame(Root(c), o, o.GetComponent<UiWidget>(), true);
            return true;
        }
        if (o.Parent == null || !FrameOf(o.Parent, out var pf)) { frame = default; return false; }
        frame = ChildFrame(pf, o, o.GetComponent<UiWidget>(), false);
        return true;
    }

    private Frame Root(UiCanvas c)
    {
        // The frame is the whole screen and not the reference box, so anchors reach the real
        // edges. On 1080 x 2400 the default box gives scale 2 and is 1920 high, yet Top still lies
        // at y 0.
        var screen = new Rect(0, 0, _world.Screen.Width, _world.Screen.Height);
        var s = c.Scale;
        return new Frame(screen, new Vector2(s, s), Unbounded, false);
    }

    /// <summary>
    /// Screen y grows downwards, so the top edge is r.Y and the bottom edge r.YMax.
    /// </summary>
    private static Vector2 AnchorPoint(Rect r, UiAnchor a) => a switch
    {
        UiAnchor.Top => new(r.Center.X, r.Y),
        UiAnchor.Bottom => new(r.Center.X, r.YMax),
        UiAnchor.Left => new(r.X, r.Center.Y),
        UiAnchor.Right => new(r.XMax, r.Center.Y),
        UiAnchor.TopLeft => new(r.X, r.Y),
        UiAnchor.TopRight => new(r.XMax, r.Y),
        UiAnchor.BottomLeft => new(r.X, r.YMax),
        UiAnchor.BottomRight => new(r.XMax, r.YMax),
        _ => r.Center,
    };

    /// <summary>
    /// The anchor point is where the widget's centre goes, not its corner: a 100 x 40 widget needs
    /// local (50, -20) at TopLeft to fill that corner. The offset uses the parent's scale, and y is
    /// negated because layout counts up.
    /// </summary>
    private static Vector2 CenterOf(in Frame parent, SceneObject o, UiAnchor anchor, bool atCanvas)
    {
        var a = AnchorPoint(parent.Rect, anchor);
        if (atCanvas) return a; // a canvas's own transform is a world pose, not a layout offset
        var lp = o.Transform.LocalPosition;
        return a + new Vector2(lp.X * parent.Scale.X, -lp.Y * parent.Scale.Y);
    }

    private static Vector2 ScaleOf(in Frame parent, SceneObject o, bool atCanvas)
    {
        if (atCanvas) return parent.Scale;
        var ls = o.Transform.LocalScale;
        return parent.Scale * new Vector2(ls.X, ls.Y);
    }

    private static Rect Place(in Frame parent, SceneObject o, UiWidget w, bool atCanvas) =>
        Rect.FromCenter(CenterOf(parent, o, w.Anchor, atCanvas), w.Size * ScaleOf(parent, o, atCanvas));

    /// <summary>The frame an object gives its children: its first widget's rectangle, or a shifted copy of its parent's.</summary>
    private static Frame ChildFrame(in Frame parent, SceneObject o, UiWidget? primary, bool atCanvas)
    {
        var s = ScaleOf(parent, o, atCanvas);
        if (primary == null)
        {
            // A canvas without a widget hands the screen on unchanged.
            if (atCanvas) return parent;
            var ls = o.Transform.LocalScale;
            // A group moves and scales a copy of the parent's rectangle, so children anchored to
            // its edges follow the group.
            var rect = Rect.FromCenter(CenterOf(parent, o, UiAnchor.Center, false), parent.Rect.Size * new Vector2(ls.X, ls.Y));
            return parent with { Rect = rect, Scale = s };
        }
        var r = Place(parent, o, primary, atCanvas);
        if (primary is UiScrollView sv && sv.IsActiveAndEnabled)
        {
            // A view inside another shows only what both let through.
            var clip = parent.Clipped ? parent.Clip.Intersect(r) : r;
            // Only the children's rectangle moves up, by 60 pixels for offset 30 at scale 2; the
            // clip stays with the view.
            return new Frame(r.Offset(0, -sv.Offset * s.Y), s, clip, true);
        }
        return parent with { Rect = r, Scale = s };
    }

    internal void Layout()
    {
        _draw.Clear();
        _hits.Clear();
        _sortedCanvases.Clear();
        foreach (var c in _canvases)
        {
            // Insertion from the end that passes only strictly higher orders, which keeps ties in
            // registration order.
            var at = _sortedCanvases.Count;
            while (at > 0 && _sortedCanvases[at - 1].Order > c.Order) at--;
            _sortedCanvases.Insert(at, c);
        }
        foreach (var c in _sortedCanvases)
            if (c.IsActiveAndEnabled) Visit(c.Object, Root(c), DrawScale.None, null, true);
    }

    private void Visit(SceneObject o, in Frame parent, DrawScale draw, UiScrollView? scroll, bool atCanvas)
    {
        var comps = o.Components;
        UiWidget? primary = null;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiWidget w || w.IsDestroyed) continue;
            // The first widget sets the children's frame even when it is disabled, so disabling it
            // does not move them.
            primary ??= w;
            // draw is this call's own copy, so the growth reaches this object and its subtree but
            // not its siblings.
            if (w is UiButton { IsHovered: true } b && b.IsActiveAndEnabled && b.HoverScale != 1f)
                draw = draw.About(Place(parent, o, b, atCanvas).Center, b.HoverScale);
        }

        var scale = ScaleOf(parent, o, atCanvas);
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiWidget w || !w.IsActiveAndEnabled) continue;
            var r = Place(parent, o, w, atCanvas);
            w.LaidOutRect = r;
            w.LaidOutClip = parent.Clipped ? parent.Clip : Unbounded;
            w.LaidOutScale = scale;
            // Counted before the clip test below, or children scrolled out of sight would shrink
            // the range.
            if (scroll != null) scroll.MeasureMaxY = Math.Max(scroll.MeasureMaxY, r.YMax);
            // Out of sight, it is neither hit nor drawn; the object's children are still visited,
            // as they may reach into the clip.
            if (parent.Clipped && (r.Intersect(parent.Clip).Width <= 0 || r.Intersect(parent.Clip).Height <= 0)) continue;
            if (w.BlocksPointer) _hits.Add(w);
            Emit(w, draw.Apply(r), parent.Clipped, draw.Apply(parent.Clip), scale.Y * draw.K);
        }

        var frame = ChildFrame(parent, o, primary, atCanvas);
        var view = primary as UiScrollView;
        // Starts a new measurement for this pass. A disabled view measures nothing, and its
        // children count towards the outer view instead.
        if (view != null && view.IsActiveAndEnabled) view.MeasureMaxY = float.NegativeInfinity;
        else view = null;

        var children = SortedChildren(o);
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // A canvas below another is skipped here because Layout visits it from its own root.
            if (!child.ActiveSelf || child.IsDestroyed || child.Pending || child.GetComponent<UiCanvas>() != null) continue;
            Visit(child, frame, draw, view ?? scroll, false);
        }
        // Gives the list back only after the whole subtree is done, since nested calls borrow the
        // ones after it.
        ReleaseSorted(o, children);

        if (view != null)
        {
            // Children were measured already shifted, so the shift is added back before Overflow
            // changes the offset's range. At scale 2 and offset 30, a lowest edge at 540 becomes
            // 600; with the view's bottom at 400 the overflow is 100 units.
            var bottom = float.IsNegativeInfinity(view.MeasureMaxY) ? 0 : view.MeasureMaxY + view.Offset * scale.Y;
            view.Overflow = scale.Y > 0 ? Math.Max(0, (bottom - view.LaidOutRect.YMax) / scale.Y) : 0;
            // Reading clamps and writing stores, so the stored value itself comes into the range;
            // the next layout places the children by it.
            view.Offset = view.Offset; // settle into the measured range
        }
    }

    /// <summary>Children by widget depth, stable; the object's own list when it is already in order (the usual case).</summary>
    private IReadOnlyList<SceneObject> SortedChildren(SceneObject o)
    {
        var kids = o.Children;
        var sorted = true;
        for (var i = 1; i < kids.Count && sorted; i++)
            sorted = DepthOf(kids[i - 1]) <= DepthOf(kids[i]);
        if (sorted) return kids;
        if (_sortPool.Count <= _sortDepth) _sortPool.Add(new List<SceneObject>());
        var list = _sortPool[_sortDepth++];
        list.Clear();
        foreach (var k in kids)
        {
            var at = list.Count;
            // Depths 0, 2, 1, 1 come out as first, third, fourth, second: equal depths keep their
            // tree order.
            var d = DepthOf(k);
            while (at > 0 && DepthOf(list[at - 1]) > d) at--;
            list.Insert(at, k);
        }
        return list;
    }

    private void ReleaseSorted(SceneObject o, IReadOnlyList<SceneObject> children)
    {
        // A list other than the object's own was borrowed. This relies on Children giving the same
        // list object each time.
        if (!ReferenceEquals(children, o.Children)) _sortDepth--;
    }

    /// <summary>
    /// An object without a widget sorts as depth 0.
    /// </summary>
    private static int DepthOf(SceneObject o) => o.GetComponent<UiWidget>()?.Depth ?? 0;

    private void Emit(UiWidget w, Rect r, bool clipped, Rect clip, float pixelsPerUnit)
    {
        // An entry is let through because its text has colours of its own, apart from the box.
        if (w.Color.A <= 0 && w is not UiTextEntry) return; // fully clear: a group or a hit area, nothing to draw
        // Buttons and scroll views match no case and add nothing to the list.
        switch (w)
        {
            case UiSprite s:
                {
                    Texture? tex = null;
                    var src = default(Rect);
                    // The atlas wins over a texture set directly. With neither, tex stays null,
                    // which asks for a plain rectangle.
                    if (s.Atlas != null)
                    {
                        if (s.Atlas.GetSprite(s.SpriteName) is not { } sprite) return; // a missing picture draws nothing
                        tex = sprite.Texture;
                        src = sprite.Source;
                    }
                    else if (s.Texture is { } t)
                    {
                        tex = t;
                        src = new Rect(0, 0, t.Width, t.Height);
                    }
                    // Caret must be set to -1 in each item without one: the struct's default of 0
                    // would ask for a caret before the first character.
                    _draw.Add(new UiDrawItem
                    {
                        Widget = w,
                        Kind = UiDrawKind.Sprite,
                        Rect = r,
                        Clip = clip,
                        Clipped = clipped,
                        Color = s.Color,
                        Texture = tex,
                        Source = src,
                        Fill = s.FillAmount,
                        FillDirection = s.FillDirection,
                        Caret = -1,
                    });
                    break;
                }
            case UiLabel l:
                if (l.Text.Length == 0) return;
                // The font follows the vertical scale with the hover growth: size 28 at scale 2 in
                // a button grown by 1.06 gives 59.36 pixels.
                _draw.Add(new UiDrawItem
                {
                    Widget = w,
                    Kind = UiDrawKind.Text,
                    Rect = r,
                    Color = l.Color,
                    Clip = l.Clip ? (clipped ? clip.Intersect(r) : r) : clip,
                    Clipped = clipped || l.Clip,
                    Text = l.Text,
                    FontSize = l.FontSize * pixelsPerUnit,
                    Alignment = l.Alignment,
                    Bold = l.Bold,
                    Outline = l.Outline,
                    Wrap = l.Wrap,
                    Caret = -1,
                });
                break;
            case UiTextEntry e:
                {
                    // The box goes in before the text, so the text lies over it. Fill is set
                    // because its default would be 0.
                    _draw.Add(new UiDrawItem
                    {
                        Widget = w,
                        Kind = UiDrawKind.Sprite,
                        Rect = r,
                        Clip = clip,
                        Clipped = clipped,
                        Color = e.Color,
                        Fill = 1,
                        Caret = -1,
                    });
                    // The caret counts characters of Value, not of the placeholder, so it stands
                    // at 0 while the placeholder shows.
                    var empty = e.Value.Length == 0;
                    _draw.Add(new UiDrawItem
                    {
                        // Text longer than the box stays inside it; the host slides it to keep the caret in view.
                        Widget = w,
                        Kind = UiDrawKind.Text,
                        Rect = r,
                        Clip = clipped ? clip.Intersect(r) : r,
                        Clipped = true,
                        Color = empty ? e.PlaceholderColor : e.TextColor,
                        Text = empty ? e.Placeholder : e.Value,
                        FontSize = e.FontSize * pixelsPerUnit,
                        Alignment = e.Alignment,
                        Outline = Color.Clear,
                        Caret = e.Focused ? (empty ? 0 : e.Caret) : -1,
                        Selected = e.Focused && e.AllSelected,
                    });
                    break;
                }
        }
    }
}
