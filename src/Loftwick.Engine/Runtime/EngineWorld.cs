using Loftwick.Engine.Audio;
using Loftwick.Engine.Core;
using Loftwick.Engine.Device;
using Loftwick.Engine.ImmediateGui;
using Loftwick.Engine.Input;
using Loftwick.Engine.Interaction;
using Loftwick.Engine.Net;
using Loftwick.Engine.Physics;
using Loftwick.Engine.Resources;
using Loftwick.Engine.Storage;
using Loftwick.Engine.Widgets;

namespace Loftwick.Engine.Runtime;

/// <summary>
/// The world with every system wired in, and the one frame loop.
///
/// Frame order (<see cref="Step"/>), the only place it is written down:
///   1. read input (the keyboard highlight may place the pointer and press it)
///   2. pointer events: widget presses and text entry, then taps and pointer enter/leave on colliders
///   3. physics steps and collision-begin events
///   4. started calls for components that have not had theirs
///   5. each-frame calls
///   6. routines resumed
///   7. GUI passes
///   8. end of frame: due destructions carried out, then a requested scene load, then the widgets laid out
///      for the host to draw, then work queued with AfterFrame
/// Widget button handlers and text-entry events run inside step 2.
/// </summary>
public sealed class EngineWorld : World
{
    private readonly List<Component> _guiCalls = new();

    public EngineWorld(WorldOptions? options = null)
        : base((options ??= new WorldOptions()).RandomSeed, options.ScreenWidth, options.ScreenHeight)
    {
        Physics = AddSubsystem(new PhysicsWorld());
        Gui = AddSubsystem(new GuiSystem(this));
        Widgets = AddSubsystem(new WidgetSystem(this));
        Pointer = AddSubsystem(new PointerSystem(this));
        Focus = AddSubsystem(new FocusNavigator(this));
        Audio = AddSubsystem(new AudioSystem(Time));
        Prefs = AddSubsystem(options.Prefs ?? PreferenceStore.InMemory());
        Web = AddSubsystem(options.Web ?? new WebClient());
        Device = AddSubsystem(options.Device ?? DeviceInfo.ForTests());
        Resources = AddSubsystem(new ResourceBag());
    }

    public PhysicsWorld Physics { get; }
    public GuiSystem Gui { get; }
    public WidgetSystem Widgets { get; }
    public PointerSystem Pointer { get; }
    public FocusNavigator Focus { get; }
    public AudioSystem Audio { get; }
    public PreferenceStore Prefs { get; }
    public WebClient Web { get; }
    public DeviceInfo Device { get; }

    /// <summary>Named textures, atlases, GUI skins, clips and templates the game registers once.</summary>
    public ResourceBag Resources { get; }

    public override void Step(float delta, InputFrame? input = null)
    {
        Time.Advance(delta);                           // 1
        var frame = Focus.Filter(input ?? Input.IdleFrame(), out var synthetic);
        Input.BeginFrame(frame, Time.RealTime, pointing: !synthetic && !Focus.Active);
        Pointer.Dispatch();                            // 2
        Physics.Step(Time.DeltaTime);                  // 3
        RunStarts();                                   // 4
        RunFrameCalls();                               // 5
        Routines.ResumeAll();                          // 6
        Gui.RunPasses(_guiCalls);                      // 7
        EndOfFrame();                                  // 8
        Widgets.Layout();
        RunAfterFrame();
    }

    private void EndOfFrame()
    {
        DestroyDue();
        Scenes.LoadRequested();
        if (Screen.QuitRequested) Prefs.SaveIfChanged(); // the host may stop before it gets to say so
        if (CompactDestroyed()) _guiCalls.RemoveAll(c => c.IsDestroyed);
    }

    private protected override void Registered(Component c)
    {
        if (c is IGuiPass) _guiCalls.Add(c);
    }

    private protected override void LeftLife(Component c) => Pointer.Forget(c);

    internal override void NotePlacementChange() => Physics.NoteChange();

    internal override void SceneTornDown() => Physics.StartAfreshIfEmpty();

    internal override void SceneBuilt()
    {
        // what was pressed on the scene before is not the new scene's
        Input.SceneChanged();
        Focus.SceneChanged();
        Gui.PressedRect = null;
        Prefs.SaveIfChanged();
        Widgets.Layout();
    }
}
