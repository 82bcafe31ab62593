using System.Numerics;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.ImmediateGui;
using Loftwick.Engine.Input;
using Loftwick.Engine.Physics;
using Loftwick.Engine.Widgets;

namespace Loftwick.Engine.Interaction;

/// <summary>
/// The keyboard and gamepad highlight. The move actions walk it over whatever a tap could reach on screen now
/// (GUI buttons, widget buttons and text entries, and colliders whose components answer taps), and confirm presses it. While the highlight is on, the game's pointer rests on it,
/// so hover effects, previews and taps work exactly as they do for the mouse; moving the real mouse gives the
/// pointer back. Runs before the frame's input is read (frame step 1).
/// </summary>
public sealed class FocusNavigator
{
    private readonly World _world;
    private readonly List<FocusTarget> _targets = new();
    private Vector2 _realPointer;
    private bool _realSeen;
    private bool _releasePending;
    private Vector2 _anchor;
    private readonly List<IFocusHolder> _holders = new();
    // the pointer button, frame by frame, of a double tap the keys asked of a holder
    private readonly Queue<bool> _presses = new();

    /// <summary>Pixels the real pointer may drift from where it was when the keyboard took over.</summary>
    public const float PointerSlack = 6f;

    internal FocusNavigator(World world) => _world = world;

    /// <summary>True while the keyboard or gamepad holds the pointer.</summary>
    public bool Active { get; private set; }

    /// <summary>What the highlight is on: a widget, a collider, or null for a GUI button (see <see cref="Rect"/>).</summary>
    public object? Target { get; private set; }

    /// <summary>The highlighted thing's screen rectangle (pixels, top-left origin), as of this frame.</summary>
    public Rect Rect { get; private set; }

    /// <summary>Lets <paramref name="holder"/> take the keys whenever it says it holds them.</summary>
    public void Hold(IFocusHolder holder)
    {
        if (!_holders.Contains(holder)) _holders.Add(holder);
    }

    public void Release(IFocusHolder holder) => _holders.Remove(holder);

    private IFocusHolder? LiveHolder()
    {
        _holders.RemoveAll(h => h is Component { IsDestroyed: true });
        foreach (var h in _holders)
            if (h is not Component { IsActiveAndEnabled: false } && h.HoldsFocus) return h;
        return null;
    }

    /// <summary>
    /// A new scene: a double tap the keys asked of the scene before is not carried into it, nor is the ring,
    /// which would otherwise land on whichever of the new scene's buttons comes first; the next move shows it.
    /// </summary>
    internal void SceneChanged()
    {
        _presses.Clear();
        _releasePending = false;
        Clear();
    }

    /// <summary>Takes the highlight away, as moving the mouse does.</summary>
    public void Clear()
    {
        Active = false;
        Target = null;
    }

    /// <summary>Where the ring and the real pointer are, for work that steps the world by itself (a replay).</summary>
    public FocusMark Mark() => new(Active, Rect, _realPointer, _anchor);

    /// <summary>
    /// Puts the ring back where <see cref="Mark"/> found it, after work that stepped the world by itself: it
    /// takes whatever is at that place now.
    /// </summary>
    public void Restore(FocusMark mark)
    {
        _realPointer = mark.RealPointer;
        _anchor = mark.Anchor;
        _releasePending = false;
        _presses.Clear();
        Active = mark.Active;
        Target = null;
        Rect = mark.Rect;
    }

    /// <summary>The frame the game sees: the host's, with the pointer on the highlight while the keyboard leads.</summary>
    internal InputFrame Filter(InputFrame frame, out bool synthetic)
    {
        synthetic = false;
        // a mouse that shivers a pixel or two (or a late first report of where it is) leaves the keyboard in charge
        var realMoved = _realSeen && frame.PointerPosition != _realPointer
                        && !(Active && Vector2.Distance(frame.PointerPosition, _anchor) <= PointerSlack);
        var realPressed = (frame.ButtonsHeld & 1) != 0 && !_releasePending && (_world.Input.RawButtonsHeld & 1) == 0;
        _realPointer = frame.PointerPosition;
        _realSeen = true;
        if (realMoved || realPressed)
        {
            if (Active) Clear();
            _releasePending = false;
            _presses.Clear();
            return frame;
        }
        if (_presses.Count > 0 || (_world.Widgets.FocusedEntry == null && LiveHolder() != null)) return Held(frame, out synthetic);

        var typing = _world.Widgets.FocusedEntry != null;
        var press = false;
        foreach (var a in frame.ActionsPressed)
        {
            switch (a)
            {
                case InputAction.MoveUp: Move(new Vector2(0, -1)); break;
                case InputAction.MoveDown: Move(new Vector2(0, 1)); break;
                case InputAction.MoveLeft when !typing: Move(new Vector2(-1, 0)); break;
                case InputAction.MoveRight when !typing: Move(new Vector2(1, 0)); break;
                case InputAction.Next: Next(); break;
                case InputAction.Confirm when !typing:
                    if (Active && Refresh()) press = true;
                    else if (DefaultTarget() is { } main) { Take(main); press = true; }
                    else Move(Vector2.Zero);
                    break;
            }
        }
        if (!Active) return frame;
        if (!Refresh())
        {
            // what it was on has gone (a popped block, a closed prompt): the nearest thing left takes it
            Collect();
            if (Replacement() is { } next) Take(next); else { Clear(); return frame; }
        }

        var held = frame.ButtonsHeld & ~1;
        if (press) { held |= 1; _releasePending = true; synthetic = true; }
        else if (_releasePending) { _releasePending = false; synthetic = true; }
        return AtRing(frame, held);
    }

    /// <summary>A holder has the keys: moves step it, confirm double-taps where it stands, and the pointer rests there.</summary>
    private InputFrame Held(InputFrame frame, out bool synthetic)
    {
        var holder = LiveHolder();
        if (holder != null)
        {
            // the ring was on (arming it by the keys, say): the holder has it at once
            if (Active && !ReferenceEquals(Target, holder)) TakeHolder(holder, Vector2.Zero);
            foreach (var a in frame.ActionsPressed)
            {
                var step = a switch
                {
                    InputAction.MoveUp => new Vector2(0, -1),
                    InputAction.MoveDown => new Vector2(0, 1),
                    InputAction.MoveLeft => new Vector2(-1, 0),
                    InputAction.MoveRight => new Vector2(1, 0),
                    _ => (Vector2?)null,
                };
                var taking = !Active || !ReferenceEquals(Target, holder);
                if (step is { } d) TakeHolder(holder, taking ? Vector2.Zero : d);
                else if (a == InputAction.Confirm)
                {
                    // the first press shows where it stands; a press there is a double tap, as the mouse gives it
                    if (taking) TakeHolder(holder, Vector2.Zero);
                    else if (_presses.Count == 0) foreach (var b in new[] { true, false, true, false }) _presses.Enqueue(b);
                }
            }
            if (Active && ReferenceEquals(Target, holder)) Rect = holder.FocusRect;
        }
        synthetic = _presses.Count > 0;
        if (!Active) { _presses.Clear(); synthetic = false; return frame; }
        var held = frame.ButtonsHeld & ~1;
        if (_releasePending) { _releasePending = false; synthetic = true; }
        if (_presses.Count > 0 && _presses.Dequeue()) held |= 1;
        if (holder == null && _presses.Count == 0)
        {
            // its work is done (the shot is off): the ring goes to the nearest thing a tap could reach
            Collect();
            if (_targets.Count > 0) Take(Nearest(Rect.Center, Vector2.Zero) ?? _targets[0]); else Clear();
        }
        return AtRing(frame, held);
    }

    /// <summary>The frame as the game sees it with the pointer on the ring and these buttons held.</summary>
    private InputFrame AtRing(InputFrame frame, int held) => new()
    {
        PointerPosition = Rect.Center,
        ButtonsHeld = held,
        KeysPressed = frame.KeysPressed,
        KeysHeld = frame.KeysHeld,
        ActionsPressed = frame.ActionsPressed,
        ActionsHeld = frame.ActionsHeld,
        TypedText = frame.TypedText,
        Scroll = frame.Scroll,
    };

    private void TakeHolder(IFocusHolder holder, Vector2 direction)
    {
        holder.MoveFocus(direction);
        if (!Active) _anchor = _realPointer;
        Active = true;
        Target = holder;
        Rect = holder.FocusRect;
    }

    /// <summary>Every place a tap could reach now, in reading order (rows top to bottom, then left to right).</summary>
    public IReadOnlyList<FocusTarget> Targets
    {
        get
        {
            Collect();
            return _targets;
        }
    }

    /// <summary>
    /// Where the ring goes when what it was on has gone: the nearest thing of the same kind (the next block
    /// after a pop), or, when a panel has covered everything of that kind (or a full-screen ad that covered the
    /// rest has closed), the main button of the prompt now on screen, else the first control, so the ring never
    /// lands on a panel's last button (Quit), or on restart beside a Next, by chance.
    /// </summary>
    private FocusTarget? Replacement()
    {
        var kind = KindOf(Target);
        if (_targets.Count == 0) return null;
        if (Target is IFocusHolder) return Nearest(Rect.Center, Vector2.Zero);
        if (!_targets.Exists(t => KindOf(t.Target) == kind)) return DefaultTarget() ?? _targets[0];
        return Nearest(Rect.Center, Vector2.Zero);
    }

    /// <summary>A prompt's main button on screen now, which confirm presses with no highlight shown first.</summary>
    private FocusTarget? DefaultTarget()
    {
        Collect();
        // GUI buttons are drawn over everything: their prompt's main button comes first
        if (_world.Gui.LastMainRect is { } main)
            foreach (var t in _targets)
                if (t.Target == null && t.Rect == main) return t;
        foreach (var t in _targets)
            if (t.Target is Component c && c.Object.GetComponent<DefaultButton>() is { IsActiveAndEnabled: true }) return t;
        return null;
    }

    private static int KindOf(object? target) => target switch { Collider => 1, UiWidget => 2, _ => 0 };

    private void Move(Vector2 direction)
    {
        Collect();
        if (_targets.Count == 0) { Clear(); return; }
        if (!Active || !Refresh())
        {
            // the first press shows the highlight where the pointer is, without moving it yet
            var from = _world.Input.PointerPosition;
            Take(Nearest(from, Vector2.Zero) ?? _targets[0]);
            return;
        }
        if (direction == Vector2.Zero) return;
        if (Nearest(Rect.Center, direction) is { } next) Take(next);
    }

    private void Next()
    {
        Collect();
        if (_targets.Count == 0) { Clear(); return; }
        if (!Active || !Refresh()) { Take(_targets[0]); return; }
        var i = _targets.FindIndex(t => Same(t.Target, Target) && (t.Target != null || t.Rect == Rect));
        Take(_targets[(i + 1) % _targets.Count]);
    }

    private void Take(FocusTarget t)
    {
        if (!Same(t.Target, Target) && _world.Widgets.FocusedEntry is { } entry && !ReferenceEquals(entry, t.Target))
            _world.Widgets.Focus(null); // leaving a text box ends typing in it, so Space and Enter press buttons again
        if (!Active) _anchor = _realPointer;
        Active = true;
        Target = t.Target;
        Rect = t.Rect;
    }

    private static bool Same(object? a, object? b) => ReferenceEquals(a, b);

    /// <summary>The closest target in a direction (within 45 degrees either side), or the closest at all for a zero direction.</summary>
    private FocusTarget? Nearest(Vector2 from, Vector2 direction)
    {
        FocusTarget? best = null;
        var bestScore = float.PositiveInfinity;
        foreach (var t in _targets)
        {
            if (Same(t.Target, Target) && Active && (t.Target != null || t.Rect == Rect)) continue;
            var d = t.Rect.Center - from;
            float score;
            if (direction == Vector2.Zero) score = d.LengthSquared();
            else
            {
                var along = Vector2.Dot(d, direction);
                if (along <= 1f) continue;
                var across = MathF.Abs(direction.X * d.Y - direction.Y * d.X);
                if (across > along) continue;
                // straight lines first: a step across counts three times a step along
                score = along + across * 3f;
            }
            if (score < bestScore) { bestScore = score; best = t; }
        }
        return best;
    }

    /// <summary>Finds the highlighted thing again (it may have moved); false when it is gone or out of reach.</summary>
    private bool Refresh()
    {
        if (!Active) return false;
        if (Target == null)
        {
            foreach (var g in _world.Gui.LastKeyboardRects)
                if (g == Rect) return true;
            return false;
        }
        if (Target is Component { IsActiveAndEnabled: false }) return false;
        var rect = Target switch
        {
            UiWidget w => w.LaidOutRect,
            Collider c => ScreenRectOf(c),
            _ => (Rect?)null,
        };
        if (rect is not { } r || !Reaches(Target, r)) return false;
        Rect = r;
        return true;
    }

    private void Collect()
    {
        _targets.Clear();
        // GUI buttons are drawn over everything; what they cover is out of reach, as it is for a tap
        foreach (var r in _world.Gui.LastKeyboardRects) _targets.Add(new FocusTarget(r, null));
        // only what answers a press: a button with no handler is a blocker behind a panel
        foreach (var w in _world.Widgets.Handlers())
            if (w is not UiButton { HasHandlers: false } && Reaches(w, w.LaidOutRect)) _targets.Add(new FocusTarget(w.LaidOutRect, w));
        foreach (var c in _world.Physics.Colliders)
        {
            if (!c.IsActiveAndEnabled || !AnswersTaps(c.HitObject)) continue;
            if (ScreenRectOf(c) is { } r && Reaches(c, r)) _targets.Add(new FocusTarget(r, c));
        }
        _targets.Sort(static (a, b) =>
        {
            var ay = MathF.Round(a.Rect.Center.Y / 8f);
            var by = MathF.Round(b.Rect.Center.Y / 8f);
            return ay != by ? ay.CompareTo(by) : a.Rect.Center.X.CompareTo(b.Rect.Center.X);
        });
    }

    /// <summary>Whether a tap at the rectangle's centre would land on the target, and not on something over it.</summary>
    private bool Reaches(object target, Rect r)
    {
        var p = r.Center;
        var screen = new Rect(0, 0, _world.Screen.Width, _world.Screen.Height);
        if (!screen.Contains(p)) return false;
        if (_world.Gui.IsOverControl(p)) return false;
        var top = _world.Widgets.WidgetAt(p);
        if (target is UiWidget w) return top != null && ReferenceEquals(WidgetSystem.HandlerOf(top), w);
        if (top != null) return false;
        var picked = _world.Pointer.PickAt(p);
        return picked != null && ReferenceEquals(picked.HitObject, ((Collider)target).HitObject);
    }

    private static bool AnswersTaps(SceneObject o)
    {
        foreach (var c in o.Components)
            if (c.IsActiveAndEnabled && ComponentHooks.Of(c.GetType()).Tapped) return true;
        return false;
    }

    /// <summary>The collider's front face as the main camera shows it.</summary>
    private Rect? ScreenRectOf(Collider c)
    {
        var cam = Camera.Main(_world);
        if (cam == null) return null;
        var t = c.Transform;
        var centre = t.TransformPoint(c.Center);
        var half = c switch
        {
            BoxCollider b => new Vector2(b.WorldSize.X, b.WorldSize.Y) / 2,
            SphereCollider s => new Vector2(s.WorldRadius),
            _ => new Vector2(0.5f),
        };
        var a = cam.WorldToScreenPoint(centre - new Vector3(half, 0));
        var b2 = cam.WorldToScreenPoint(centre + new Vector3(half, 0));
        var x0 = MathF.Min(a.X, b2.X);
        var y0 = MathF.Min(a.Y, b2.Y);
        return new Rect(x0, y0, MathF.Abs(b2.X - a.X), MathF.Abs(b2.Y - a.Y));
    }
}
