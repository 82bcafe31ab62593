/*
 * Moves components in and out of life when they are added, enabled or disabled, or when their
 * objects change activity. The three entry points lead to BringToLife and TakeOutOfLife, whose
 * Created and Live flags keep repeated or nested calls from running a step twice. RunStarts and
 * RunFrameCalls walk the lists filled here.
 */
namespace Loftwick.Engine.Core;

public abstract partial class World
{
    private readonly List<Component> _frameCalls = new();
    private readonly List<Component> _startQueue = new();

    internal void OnComponentAdded(Component c)
    {
        var o = c.Object;
        if (o.Pending || o.IsDestroyed || !o.ActiveInHierarchy) return;
        BringToLife(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        // A component not yet created needs nothing here, as BringToLife reads Enabled after
        // creating it.
        if (!c.Created || c.IsDestroyed || !c.Object.ActiveInHierarchy || c.Object.Pending) return;
        if (c.Enabled) BringToLife(c); else TakeOutOfLife(c);
    }

    internal void OnActiveChanged(SceneObject obj, bool nowActive)
    {
        var chain = RentObjects();
        var comps = RentComponents();
        try
        {
            // Gathered before any callback runs, so one that reparents objects cannot disturb the
            // walk.
            ActiveChain(obj, chain);
            foreach (var o in chain)
                foreach (var c in Snapshot(o.Components, comps))
                    if (nowActive) BringToLife(c); else if (c.Live) TakeOutOfLife(c);
        }
        finally
        {
            GiveBack(chain);
            GiveBack(comps);
        }
    }

    /// <summary>The object and the descendants whose own flags let the change reach them.</summary>
    private static void ActiveChain(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        var children = obj.Children;
        // A child whose own flag is off is inactive before and after, so its whole subtree is
        // skipped.
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf) ActiveChain(children[i], into);
    }

    private void BringToLife(Component c)
    {
        if (c.IsDestroyed || c.Object.IsDestroyed || !c.Object.ActiveInHierarchy) return;
        if (!c.Created)
        {
            c.Created = true;
            Register(c);
            Guard(c, static x => x.OnCreated());
            // OnCreated may have destroyed the component or deactivated its object.
            if (c.IsDestroyed || !c.Object.ActiveInHierarchy) return;
        }
        if (!c.Enabled || c.Live) return;
        c.Live = true;
        if (c is IEngineHooked hooked) hooked.Attached();
        Guard(c, static x => x.OnEnabled());
        // Started outlasts disabling, so enabling again does not repeat OnStarted.
        if (!c.Started && !c.QueuedForStart) { c.QueuedForStart = true; _startQueue.Add(c); }
    }

    private void TakeOutOfLife(Component c)
    {
        if (!c.Live) return;
        c.Live = false;
        Routines.StopAll(c);
        LeftLife(c);
        if (c is IEngineHooked hooked) hooked.Detached();
        Guard(c, static x => x.OnDisabled());
    }

    private void Register(Component c)
    {
        var hooks = ComponentHooks.Of(c.GetType());
        // The entry stays while the component is disabled; RunFrameCalls passes over it until it
        // is live again.
        if (hooks.Frame) _frameCalls.Add(c);
        Registered(c);
    }
}
