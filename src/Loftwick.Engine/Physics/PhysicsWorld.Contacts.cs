/*
 * Gathers collision-begin pairs while the simulation steps and hands them to listener components
 * once the frame's steps are done. Pairs reach _began from two sources: the library's contact
 * callback during a step, and an overlap test run after each step for kinematic bodies against
 * static and other kinematic ones. After poses are written back, DispatchCollisions first retries
 * the calls held in _waiting, then tells both sides of each new pair, rechecking that both shapes
 * are still alive because any handler may remove them.
 */
using Loftwick.Engine.Core;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using SimCollision = nkast.Aether.Physics2D.Collision.Collision;
using SimTransform = nkast.Aether.Physics2D.Common.Transform;
using World = Loftwick.Engine.Core.World;

namespace Loftwick.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<(PhysicsShape A, PhysicsShape B)> _began = new();
    private readonly List<Component> _receivers = new();

    // Contacts that began before a receiver had its started call wait for it (a body touches on its first frame).
    private readonly List<(Component Receiver, Collision Collision)> _waiting = new();
    private readonly Action<Component> _collisionCall;
    /// <summary>
    /// Read by the one shared _collisionCall delegate, so it must be set just before each guarded
    /// call.
    /// </summary>
    private Collision _dispatching;

    // Kinematic bodies meet static and other kinematic colliders only through our own overlap test:
    // the library makes contacts only where a dynamic body takes part.
    private readonly QueryReportFixtureDelegate _queryCallback;
    private HashSet<long> _kinematicNow = new();
    private HashSet<long> _kinematicBefore = new();
    private PhysicsShape? _queryShape;
    private SimTransform _queryTransform;

    /// <summary>
    /// Ranges that only touch still overlap; a fixture not tagged with a PhysicsShape meets
    /// nothing.
    /// </summary>
    private static bool DepthFilter(Fixture a, Fixture b) =>
        a.Tag is PhysicsShape sa && b.Tag is PhysicsShape sb && sa.DepthOverlaps(sb);

    /// <summary>Only recorded here: handlers run after the step, when they may destroy or deactivate freely.</summary>
    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA?.Tag is PhysicsShape a && contact.FixtureB?.Tag is PhysicsShape b) _began.Add((a, b));
        return true;
    }

    private void TrackKinematicOverlaps()
    {
        // With no kinematic body left, one more pass still runs while the last set holds keys, so
        // that stale pairs cannot hide a later begin.
        if (_kinematicNow.Count == 0 && !AnyKinematic()) return;
        (_kinematicBefore, _kinematicNow) = (_kinematicNow, _kinematicBefore);
        _kinematicNow.Clear();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var e = _bodies[i];
            if (e.Sim.BodyType != BodyType.Kinematic) continue;
            e.Sim.GetTransform(out _queryTransform);
            for (var j = 0; j < e.Shapes.Count; j++)
            {
                var s = e.Shapes[j];
                if (s.Fixture == null) continue;
                _queryShape = s;
                // From the shape itself: a teleported body's proxy boxes lag until the next step.
                s.Fixture.Shape.ComputeAABB(out var box, ref _queryTransform, 0);
                _sim.QueryAABB(_queryCallback, ref box);
            }
        }
        _queryShape = null;
    }

    private bool AnyKinematic()
    {
        for (var i = 0; i < _bodies.Count; i++)
            if (_bodies[i].Sim.BodyType == BodyType.Kinematic) return true;
        return false;
    }

    private bool OnKinematicQuery(Fixture f)
    {
        var s = _queryShape!;
        if (f.Tag is not PhysicsShape other || other.Owner == s.Owner || other.Owner == null) return true;
        // Pairs with a dynamic body already arrive through OnBeginContact; taking them here would
        // report them twice.
        if (f.Body.BodyType == BodyType.Dynamic || !s.DepthOverlaps(other)) return true;
        f.Body.GetTransform(out var xf);
        if (!SimCollision.TestOverlap(s.Fixture!.Shape, 0, f.Shape, 0, ref _queryTransform, ref xf)) return true;
        // The smaller id goes in the high half, so ids 7 and 3 give 3 * 2^32 + 7 from either side,
        // and two kinematic bodies finding each other count once.
        var key = s.Id < other.Id ? ((long)s.Id << 32) | (uint)other.Id : ((long)other.Id << 32) | (uint)s.Id;
        // Begins only if the pair was not overlapping after the previous step.
        if (_kinematicNow.Add(key) && !_kinematicBefore.Contains(key)) _began.Add((s, other));
        return true;
    }

    /// <summary>Collision-begin calls on both objects (and on a child collider's body object), in contact order.</summary>
    private void DispatchCollisions()
    {
        if (_waiting.Count > 0) DeliverWaiting();
        if (_began.Count == 0) return;
        for (var i = 0; i < _began.Count; i++)
        {
            var (a, b) = _began[i];
            if (!Alive(a) || !Alive(b)) continue;
            Send(a.Collider, b.Collider);
            if (!Alive(a) || !Alive(b)) continue;
            Send(b.Collider, a.Collider);
        }
        _began.Clear();
    }

    private void DeliverWaiting()
    {
        // Entries still waiting are packed to the front: of three with only the second unstarted,
        // it moves to slot 0 and slots 1 and 2 are removed.
        var kept = 0;
        var count = _waiting.Count;
        for (var i = 0; i < count; i++)
        {
            var (c, collision) = _waiting[i];
            if (!c.Live || !c.IsActiveAndEnabled || !Alive(collision.Collider) || !Alive(collision.OtherCollider)) continue;
            if (!c.Started) { _waiting[kept++] = _waiting[i]; continue; }
            _dispatching = collision;
            World.Guard(c, _collisionCall);
        }
        // Handlers above may have queued more behind the ones looked at; keep those too.
        _waiting.RemoveRange(kept, count - kept);
    }

    private static bool Alive(Collider c) => c.Shape is { } s && Alive(s);

    /// <summary>
    /// Compares identity, since a collider removed and added again has a new shape and old pairs
    /// must not reach it.
    /// </summary>
    private static bool Alive(PhysicsShape s) => s.Collider.Shape == s && s.Collider.IsActiveAndEnabled;

    private void Send(Collider self, Collider other)
    {
        var collision = new Collision(self, other);
        SendTo(self.Object, collision);
        var body = self.AttachedBody;
        // A body on the collider's own object was already told; the first call may also have
        // destroyed the body.
        if (body != null && body.Object != self.Object && !body.IsDestroyed) SendTo(body.Object, collision);
    }

    private void SendTo(SceneObject obj, Collision collision)
    {
        // Handlers may add or remove components, so the loop walks a copy.
        _receivers.Clear();
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++) _receivers.Add(comps[i]);
        for (var i = 0; i < _receivers.Count; i++)
        {
            var c = _receivers[i];
            if (!c.Live || !c.IsActiveAndEnabled || c is not ICollisionListener) continue;
            if (!c.Started)
            {
                _waiting.Add((c, collision));
                continue;
            }
            _dispatching = collision;
            World.Guard(c, _collisionCall);
        }
        _receivers.Clear();
    }
}
