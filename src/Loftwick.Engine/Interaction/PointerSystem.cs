using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.ImmediateGui;
using Loftwick.Engine.Physics;
using Loftwick.Engine.Widgets;

namespace Loftwick.Engine.Interaction;

/// <summary>
/// Frame step 2: widgets and text entry first (unless a GUI button is under the pointer); then the collider under the pointer, picked with a 3D ray
/// from the main camera, gets pointer entered/left and, on a press, tapped. Not physics: buttons floating in
/// front of the wall are picked although they never collide with it.
/// </summary>
public sealed class PointerSystem
{
    private readonly World _world;
    private Collider? _hovered;

    internal PointerSystem(World world)
    {
        _world = world;
        _enterOnce = EnterOnce;
    }

    /// <summary>Picks the collider under a screen point, as a tap there would.</summary>
    public Collider? PickAt(System.Numerics.Vector2 screen)
    {
        var cam = Camera.Main(_world);
        if (cam == null) return null;
        var rect = cam.PixelRect;
        if (!rect.Contains(screen)) return null;
        return _world.Physics.Pick(cam.ScreenPointToRay(screen), out _);
    }

    internal void Dispatch()
    {
        var input = _world.Input;
        // The immediate-mode GUI draws over the widgets, which draw over the scene: the top layer keeps the pointer.
        var overGui = _world.Gui.IsOverControl(input.PointerPosition);
        var widgetsOwnPointer = _world.Widgets.Dispatch(blocked: overGui);

        var picked = widgetsOwnPointer || overGui ? null : PickAt(input.PointerPosition);
        if (picked != _hovered)
        {
            _hovered = picked;
            SendLeft();
        }
        // Every frame, not only when the pick changes: a component that was not started (or enabled) when the
        // pointer came to rest on it is entered as soon as it can be, so its "left" always follows an "entered".
        // One hidden or disabled since has lost the hover (it gets no calls meanwhile): shown again, it is entered anew.
        if (_entered.Count > 0) _entered.RemoveAll(static c => !Answers(c));
        if (picked != null) SendEntered(picked);
        if (input.ButtonWentDown(0) && picked != null) Send(picked, static c => c.OnTapped());
    }

    /// <summary>Presses a button as a click or tap on it would: a key standing in for the pointer (R, Escape on a message).</summary>
    public void Press(SceneObject button)
    {
        if (!button.ActiveInHierarchy) return;
        if (button.GetComponent<UiButton>() is { IsActiveAndEnabled: true } widget)
        {
            widget.Click();
            return;
        }
        foreach (var c in button.Components.ToArray())
            if (Answers(c)) World.Guard(c, static c => c.OnTapped());
    }

    internal void Forget(Component c)
    {
        _entered.Remove(c);
        if (c == _hovered) _hovered = null;
    }

    // The components that were told "entered" and not yet "left".
    private readonly List<Component> _entered = new();

    private readonly List<Component> _leaving = new();

    private void SendLeft()
    {
        if (_entered.Count == 0) return;
        // a "left" call may enter or leave again: it walks a copy
        var left = _leaving.Count == 0 ? _leaving : new List<Component>();
        left.AddRange(_entered);
        _entered.Clear();
        try
        {
            foreach (var c in left)
                if (Answers(c)) World.Guard(c, static c => c.OnPointerLeft());
        }
        finally { left.Clear(); }
    }

    private void SendEntered(Collider collider)
    {
        var comps = collider.Object.Components;
        for (var i = 0; i < comps.Count; i++)
            if (Answers(comps[i]) && !_entered.Contains(comps[i])) { Send(collider, _enterOnce); return; }
    }

    private readonly Action<Component> _enterOnce;

    private void EnterOnce(Component c)
    {
        if (_entered.Contains(c)) return;
        _entered.Add(c);
        c.OnPointerEntered();
    }

    private static bool Answers(Component c) => c.Live && c.Started && c.IsActiveAndEnabled;

    // A call may add or remove components: it walks a copy, kept between calls so a pointer move allocates nothing.
    private readonly List<Component> _sending = new();

    private void Send(Collider collider, Action<Component> call)
    {
        // a call that reaches back in here gets a copy of its own
        var list = _sending.Count == 0 ? _sending : new List<Component>();
        list.AddRange(collider.Object.Components);
        try
        {
            foreach (var c in list)
                if (Answers(c)) World.Guard(c, call);
        }
        finally { list.Clear(); }
    }
}
