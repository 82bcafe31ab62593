using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;

namespace Loftwick.Engine.ImmediateGui;

/// <summary>
/// Runs the GUI passes each frame (frame step 7): a layout pass, then one pass per pointer press, pointer
/// release and key press of the frame, then the repaint pass; keeps what the repaint pass drew for the host.
/// </summary>
public sealed class GuiSystem
{
    private readonly World _world;
    private readonly List<GuiCommand> _commands = new();
    private readonly List<Rect> _hitRects = new();
    private readonly List<Rect> _lastHitRects = new();

    // Made once: a lambda over the instance would be a new delegate for every call of every pass.
    private readonly Action<Component> _guiCall;

    // The behaviours nearest the player first (presses) and last (drawing); refilled each frame, never reallocated.
    private readonly List<Component> _topFirst = new(), _bottomFirst = new();

    internal GuiSystem(World world)
    {
        _world = world;
        Gui = new Gui(this);
        _guiCall = c => ((IGuiPass)c).OnGui(Gui);
    }

    public Gui Gui { get; }

    /// <summary>What the last repaint pass drew, in order.</summary>
    public IReadOnlyList<GuiCommand> Commands => _commands;

    internal Rect? PressedRect { get; set; }
    internal bool PointerInside
    {
        get
        {
            var p = _world.Input.PointerPosition;
            return p.X >= 0 && p.Y >= 0 && p.X < ScreenWidth && p.Y < ScreenHeight;
        }
    }
    internal int ScreenWidth => _world.Screen.Width;
    internal int ScreenHeight => _world.Screen.Height;

    /// <summary>True when the point lies on a GUI button drawn last frame, so a tap there is the GUI's, not the scene's.</summary>
    public bool IsOverControl(System.Numerics.Vector2 p)
    {
        // A plain loop: this runs every frame and must not allocate.
        for (var i = 0; i < _lastHitRects.Count; i++)
            if (_lastHitRects[i].Contains(p)) return true;
        return false;
    }

    /// <summary>The GUI buttons the last repaint pass drew.</summary>
    internal IReadOnlyList<Rect> LastHitRects => _lastHitRects;

    /// <summary>The GUI buttons of the last repaint the keyboard highlight may visit (not a click catcher, not an ad).</summary>
    internal IReadOnlyList<Rect> LastKeyboardRects => _lastKeyRects;

    private readonly List<Rect> _keyRects = new(), _lastKeyRects = new();

    /// <summary>The main button the current pass marked (<see cref="Gui.MainButton"/>).</summary>
    internal Rect? MainRect { get; set; }

    /// <summary>The main button the last repaint marked, if any.</summary>
    internal Rect? LastMainRect { get; private set; }

    internal void Record(GuiCommand c) => _commands.Add(c);
    internal void AddHitRect(Rect r, bool keyboard)
    {
        _hitRects.Add(r);
        if (keyboard) _keyRects.Add(r);
    }

    internal void RunPasses(List<Component> components)
    {
        _commands.Clear();
        _hitRects.Clear();
        _keyRects.Clear();
        MainRect = null;
        if (components.Count == 0) { _lastHitRects.Clear(); _lastKeyRects.Clear(); LastMainRect = null; return; }
        var input = _world.Input;
        var e = Gui.Current;
        e.MousePosition = input.PointerPosition;

        List<Component> topFirst = components, bottomFirst = components;
        if (HasLayers(components))
        {
            SortByDepth(components, _topFirst, nearFirst: true);
            SortByDepth(components, _bottomFirst, nearFirst: false);
            (topFirst, bottomFirst) = (_topFirst, _bottomFirst);
        }

        Pass(bottomFirst, GuiEventType.Layout);
        if (input.ButtonWentDown(0)) { Prepare(GuiEventType.MouseDown); e.ClickCount = input.ClickCount; RunAll(topFirst); }
        if (input.ButtonWentUp(0)) { Prepare(GuiEventType.MouseUp); e.ClickCount = input.LastClickCount; RunAll(topFirst); }
        foreach (var k in input.KeysPressed) { Prepare(GuiEventType.KeyDown); e.Key = k; RunAll(topFirst); }
        Pass(bottomFirst, GuiEventType.Repaint);
        if (!input.IsButtonHeld(0) && !input.ButtonWentUp(0)) PressedRect = null;

        _lastHitRects.Clear();
        _lastHitRects.AddRange(_hitRects);
        _lastKeyRects.Clear();
        _lastKeyRects.AddRange(_keyRects);
        LastMainRect = MainRect;
    }

    private static bool HasLayers(List<Component> components)
    {
        for (var i = 1; i < components.Count; i++)
            if (components[i].GuiDepth != components[0].GuiDepth) return true;
        return false;
    }

    /// <summary>A stable insertion sort: a handful of behaviours, and ties keep the order they came to life.</summary>
    private static void SortByDepth(List<Component> from, List<Component> into, bool nearFirst)
    {
        into.Clear();
        foreach (var c in from)
        {
            var i = into.Count;
            while (i > 0 && (nearFirst ? into[i - 1].GuiDepth > c.GuiDepth : into[i - 1].GuiDepth < c.GuiDepth)) i--;
            into.Insert(i, c);
        }
    }

    private void Pass(List<Component> components, GuiEventType type)
    {
        Prepare(type);
        RunAll(components);
    }

    private void Prepare(GuiEventType type)
    {
        Gui.Current.Reset(type);
        Gui.Skin = GuiSkin.Default;
        Gui.Tint = Color.White;
    }

    private void RunAll(List<Component> components)
    {
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Live && c.Started && c.IsActiveAndEnabled) World.Guard(c, _guiCall);
        }
    }
}
