using Loftwick.Engine.Input;
using Loftwick.Engine.Logging;

namespace Loftwick.Engine.Core;

/// <summary>
/// The running game as the object model sees it: every live object, their lifecycle, lookups, time, random,
/// input and screen state, scenes, routines, and the systems a concrete world adds, found by type. The
/// concrete world wires the systems and runs the frame loop (its <c>Step</c> documents the frame order);
/// this class keeps the parts of a frame that belong to objects: started calls, each-frame calls, due
/// destructions and what runs after the frame. One concern a file: World.Systems, .Objects, .Pools, .Lookups,
/// .Lifecycle, .Frame and .Scenes.
/// </summary>
public abstract partial class World
{
    private readonly List<SceneObject> _objects = new();
    private long _serial;

    protected World(int? randomSeed, int screenWidth, int screenHeight)
    {
        Random = new GameRandom(randomSeed);
        Screen = new ScreenState(screenWidth, screenHeight);
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
    }

    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public GameRandom Random { get; }
    public ScreenState Screen { get; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }

    /// <summary>Host services the game may use (clipboard, opener, activity ...), looked up by type.</summary>
    public ServiceBag Services { get; } = new();

    /// <summary>Advances the game by one frame of <paramref name="delta"/> seconds with this frame's input.</summary>
    public abstract void Step(float delta, InputFrame? input = null);

    /// <summary>Every object that is not destroyed, in creation order (inactive ones included).</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>A behaviour that throws is logged and the frame goes on, as a shipped game would.</summary>
    internal static void Guard(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) when (!ThrowOnComponentError)
        {
            Log.Error($"{c.GetType().Name} on '{c.Object.Name}' threw {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>Tests set this so a failing behaviour fails the test instead of only being logged.</summary>
    public static bool ThrowOnComponentError { get; set; }
}
