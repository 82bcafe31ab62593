using System.Numerics;
using Loftwick.Engine.Core;
using Loftwick.Engine.Logging;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;
using SimWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Loftwick.Engine.Physics;

/// <summary>
/// The physics of the wall's plane, on a 2D library: bodies in x and y, depth kept per collider.
/// Each frame: code's transform writes are pushed into the simulation (teleports, rebuilt fixtures),
/// the simulation runs in fixed steps, simulated poses are written back, then collision-begin events go out.
/// </summary>
public sealed partial class PhysicsWorld
{
    private const float MinHalfSize = 0.01f;

    private SimWorld _sim;
    private readonly List<Collider> _colliders = new();
    private readonly List<PhysicsShape> _shapes = new();
    private readonly List<PhysicsBody> _bodies = new();
    private int _nextShapeId;
    private int _changes;
    private int _syncedChanges = -1;

    /// <summary>Bumped by everything that may add, remove or move a proxy in the library's tree.</summary>
    private int _treeStamp;
    private bool _ownersDirty;
    private double _accumulator;
    private SolverIterations _iterations;

    internal PhysicsWorld()
    {
        _sim = NewSim();
        _rayCallback = OnRayHit;
        _queryCallback = OnKinematicQuery;
        _collisionCall = c => ((ICollisionListener)c).OnCollisionBegan(_dispatching);
    }

    private SimWorld NewSim()
    {
        var sim = new SimWorld(new AVec(Settings.Gravity.X, Settings.Gravity.Y));
        // Never split work over threads: results must not depend on scheduling.
        sim.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        sim.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        sim.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        sim.ContactManager.ContactFilter = DepthFilter;
        sim.ContactManager.BeginContact = OnBeginContact;
        return sim;
    }

    /// <summary>
    /// Called between a scene's teardown and the next build: with nothing left in it, the library's world is
    /// made anew, so a scene plays the same to the last bit however often, and after whatever, it is loaded
    /// (the library's tree and contact lists otherwise keep the order of what came before).
    /// </summary>
    internal void StartAfreshIfEmpty()
    {
        if (_shapes.Count > 0 || _bodies.Count > 0) return;
        _sim = NewSim();
        _accumulator = 0;
        _nextShapeId = 0;
        _treeStamp++;
        _colliderSet++;
        _ownersDirty = true;
    }

    public PhysicsSettings Settings { get; } = new();

    /// <summary>Live colliders, in the order they came to life.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Fixed steps simulated so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>
    /// Managed bytes allocated inside the library's own step so far. Its continuous-collision pass makes two
    /// small vertex arrays for each touching pair of an awake body and a fixed one, every step, with no setting
    /// to avoid it short of turning that pass off, which changes where bodies land.
    /// </summary>
    public long LibraryStepBytes { get; private set; }

    /// <summary>Called on every transform or collider write, so a frame with none skips the push entirely.</summary>
    internal void NoteChange() => _changes++;

    /// <summary>Bumped when the simulation writes poses back, so picks know the colliders may have moved.</summary>
    private int _poseWrites;

    /// <summary>Bumped when a collider comes to life or leaves it.</summary>
    private int _colliderSet;

    // ---- registration (immediate on deactivation; new things join at the next sync) -----------------------

    internal void Add(Collider c)
    {
        if (c.Shape != null) return;
        var s = new PhysicsShape(c, _nextShapeId++);
        c.Shape = s;
        _shapes.Add(s);
        _colliders.Add(c);
        SceneObject.CountPhysicsParts(c.Object, 1);
        _ownersDirty = true;
        _treeStamp++;
        _colliderSet++;
    }

    internal void Remove(Collider c)
    {
        if (c.Shape is not { } s) return;
        _treeStamp++;
        _colliderSet++;
        DetachFixture(s);
        SceneObject.CountPhysicsParts(c.Object, -1);
        c.Shape = null;
        _shapes.Remove(s);
        _colliders.Remove(c);
    }

    internal void Add(RigidBody rb)
    {
        if (rb.Body != null) return;
        _treeStamp++;
        var t = rb.Transform;
        var p = t.Position;
        var e = new PhysicsBody(rb, rb.Object, _sim.CreateBody(new AVec(p.X, p.Y), TwistZ(t.Rotation), BodyType.Dynamic));
        rb.Body = e;
        SceneObject.CountPhysicsParts(rb.Object, 1);
        e.ApplySettings();
        Place(e, ChainVersion(t));
        _bodies.Add(e);
        _ownersDirty = true;
    }

    internal void Remove(RigidBody rb)
    {
        if (rb.Body is not { } e) return;
        _treeStamp++;
        e.WakeTouching();
        // Colliders still live (a disabled body on an active object) move to the next body up, or go static.
        foreach (var s in e.Shapes)
        {
            s.Fixture = null;
            s.Owner = null;
        }
        // Only colliders this body still carried need a new owner; a body whose colliders went first (a
        // deactivated object) leaves every other shape as it was, so the next cast skips the owner pass.
        var orphans = e.Shapes.Count > 0;
        e.Shapes.Clear();
        _sim.Remove(e.Sim);
        SceneObject.CountPhysicsParts(rb.Object, -1);
        rb.Body = null;
        _bodies.Remove(e);
        if (orphans) _ownersDirty = true;
    }

    // ---- the frame's physics step --------------------------------------------------------------------------

    /// <summary>Frame step 3: fixed steps for the frame's delta (at most <see cref="PhysicsSettings.MaxStepsPerFrame"/>), then events.</summary>
    internal void Step(float dt)
    {
        Sync();
        var step = Settings.StepSeconds;
        if (!(step > 0)) return;
        _accumulator += dt;
        var n = 0;
        while (_accumulator >= step - 1e-6 && n < Settings.MaxStepsPerFrame)
        {
            _accumulator = Math.Max(0, _accumulator - step);
            Simulate(step);
            n++;
        }
        // A stall is dropped rather than caught up, so one slow frame cannot make the next ones slower.
        if (_accumulator >= step) _accumulator = 0;
        if (n == 0) return;
        WriteBack();
        DispatchCollisions();
    }

    private void Simulate(float step)
    {
        _iterations.VelocityIterations = Settings.VelocityIterations;
        _iterations.PositionIterations = Settings.PositionIterations;
        _iterations.TOIVelocityIterations = Settings.ToiVelocityIterations;
        _iterations.TOIPositionIterations = Settings.ToiPositionIterations;
        _iterations.AutoClearForces = true;
        var g = Settings.Gravity;
        var gravity = new AVec(g.X, g.Y);
        if (_sim.Gravity != gravity) _sim.Gravity = gravity;
        _treeStamp++;
        var before = GC.GetAllocatedBytesForCurrentThread();
        _sim.Step(step, ref _iterations);
        LibraryStepBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        StepCount++;
        TrackKinematicOverlaps();
    }

    /// <summary>Simulated bodies write their pose back; z never changes and rotation only turns about z.</summary>
    private void WriteBack()
    {
        var wrote = false;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var e = _bodies[i];
            var sim = e.Sim;
            var awake = sim.Awake;
            if (!awake && !e.WasAwake) continue;
            e.WasAwake = awake;
            var p = sim.Position;
            var a = sim.Rotation;
            if (p.X == e.LastX && p.Y == e.LastY && a == e.LastAngle) continue;
            e.LastX = p.X;
            e.LastY = p.Y;
            e.LastAngle = a;
            var rot = a == e.BaseAngle
                ? e.BaseRotation
                : Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a - e.BaseAngle) * e.BaseRotation);
            e.Object.Transform.SetWorldPoseFromPhysics(new Vector3(p.X, p.Y, e.Z), rot);
            wrote = true;
        }
        if (wrote) _poseWrites++;
    }

    // ---- pushing code's writes into the simulation ---------------------------------------------------------

    /// <summary>Brings the simulation up to date with transforms and colliders as code left them.</summary>
    internal void Sync()
    {
        if (_changes == _syncedChanges && !_ownersDirty) return;
        _syncedChanges = _changes;
        _treeStamp++;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var e = _bodies[i];
            var cv = ChainVersion(e.Object.Transform);
            if (cv != e.ChainVersion) Place(e, cv);
        }
        var owners = _ownersDirty;
        _ownersDirty = false;
        for (var i = 0; i < _shapes.Count; i++)
        {
            var s = _shapes[i];
            var v = ChainVersion(s.Collider.Transform);
            var moved = v != s.ChainVersion || s.Collider.ShapeVersion != s.ShapeVersion;
            if (owners || (s.Fixture == null && moved))
            {
                var owner = FindOwner(s.Collider);
                if (s.Fixture == null || owner != (s.Owner!.IsStatic ? null : s.Owner))
                {
                    Rebuild(s, owner);
                    continue;
                }
            }
            if (s.Fixture == null) continue;
            if (moved) Refresh(s, v);
        }
    }

    /// <summary>Teleports a body to its transform (a move by code), waking it and what rests on it.</summary>
    private static void Place(PhysicsBody e, int chainVersion)
    {
        var t = e.Object.Transform;
        var p = t.Position;
        var r = t.Rotation;
        var a = TwistZ(r);
        e.ChainVersion = chainVersion;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || !float.IsFinite(a))
        {
            Log.Warn($"'{e.Object.Name}' was moved to {p}; its body stays where it was.");
            return;
        }
        e.Z = p.Z;
        e.BaseRotation = r;
        e.BaseAngle = a;
        e.LastX = p.X;
        e.LastY = p.Y;
        e.LastAngle = a;
        var pos = new AVec(p.X, p.Y);
        var sim = e.Sim;
        if (sim.Position == pos && sim.Rotation == a) return;
        e.WakeTouching();
        sim.SetTransform(ref pos, a);
        if (!e.IsStatic) sim.Awake = true;
    }

    private struct ShapeValues
    {
        public bool Circle;
        public float HalfX, HalfY, Radius, OffsetX, OffsetY, Angle;
        public float PosX, PosY, BodyAngle;
        public float DepthMin, DepthMax;

        public readonly bool IsValid =>
            float.IsFinite(HalfX + HalfY + Radius + OffsetX + OffsetY + Angle + PosX + PosY + BodyAngle + DepthMin + DepthMax);
    }

    private ShapeValues Measure(Collider c, PhysicsBody? owner)
    {
        var t = c.Transform;
        var center = t.TransformPoint(c.Center);
        var angle = TwistZ(t.Rotation);
        var v = new ShapeValues();
        (v.DepthMin, v.DepthMax) = c.DepthRange;
        if (c is SphereCollider sphere)
        {
            v.Circle = true;
            v.Radius = Math.Max(sphere.WorldRadius, MinHalfSize);
        }
        else if (c is BoxCollider box)
        {
            var size = box.WorldSize;
            var shrink = Settings.BoxShrink;
            v.HalfX = Math.Max(MathF.Abs(size.X) * shrink / 2, MinHalfSize);
            v.HalfY = Math.Max(MathF.Abs(size.Y) * shrink / 2, MinHalfSize);
        }
        if (owner == null)
        {
            v.PosX = center.X;
            v.PosY = center.Y;
            v.BodyAngle = angle;
        }
        else
        {
            var bp = owner.Sim.Position;
            var ba = owner.Sim.Rotation;
            var dx = center.X - bp.X;
            var dy = center.Y - bp.Y;
            var cos = MathF.Cos(ba);
            var sin = MathF.Sin(ba);
            v.OffsetX = dx * cos + dy * sin;
            v.OffsetY = -dx * sin + dy * cos;
            v.Angle = v.Circle ? 0 : angle - ba;
        }
        return v;
    }

    private void Refresh(PhysicsShape s, int chainVersion)
    {
        var c = s.Collider;
        var owner = s.Owner!;
        var v = Measure(c, owner.IsStatic ? null : owner);
        if (!v.IsValid)
        {
            Invalid(s, chainVersion);
            return;
        }
        if (v.Circle != s.IsCircle || c.IsSensor != s.IsSensor || Differs(v.HalfX, s.HalfX) || Differs(v.HalfY, s.HalfY)
            || Differs(v.Radius, s.Radius) || Differs(v.OffsetX, s.OffsetX) || Differs(v.OffsetY, s.OffsetY) || Differs(v.Angle, s.Angle))
        {
            Rebuild(s, owner.IsStatic ? null : owner);
            return;
        }
        s.ChainVersion = chainVersion;
        s.ShapeVersion = c.ShapeVersion;
        var f = s.Fixture!;
        if (f.Friction != c.Friction) f.Friction = c.Friction;
        if (f.Restitution != c.Restitution) f.Restitution = c.Restitution;
        if (v.DepthMin != s.DepthMin || v.DepthMax != s.DepthMax)
        {
            s.DepthMin = v.DepthMin;
            s.DepthMax = v.DepthMax;
            // Changing the filter data makes the library re-check this fixture's pairs at the next step.
            var group = f.CollisionGroup;
            f.CollisionGroup = (short)(group + 1);
            f.CollisionGroup = group;
            owner.WakeTouching();
            if (!owner.IsStatic) owner.Sim.Awake = true;
        }
        if (owner.IsStatic)
        {
            var pos = new AVec(v.PosX, v.PosY);
            if (owner.Sim.Position != pos || owner.Sim.Rotation != v.BodyAngle)
            {
                owner.WakeTouching();
                owner.Sim.SetTransform(ref pos, v.BodyAngle);
            }
        }
    }

    /// <summary>A collider moved or sized to a non-number keeps its last fixture (if any) until it is given a real one.</summary>
    private static void Invalid(PhysicsShape s, int chainVersion)
    {
        s.ChainVersion = chainVersion;
        s.ShapeVersion = s.Collider.ShapeVersion;
        Log.Warn($"Collider on '{s.Collider.Object.Name}' has a position or size that is not a number; physics keeps its last shape.");
    }

    private static bool Differs(float a, float b) => MathF.Abs(a - b) > 1e-4f;

    /// <summary>(Re)creates a collider's fixture on its body, or on a static body of its own.</summary>
    private void Rebuild(PhysicsShape s, PhysicsBody? owner)
    {
        var c = s.Collider;
        var v = Measure(c, owner);
        if (!v.IsValid)
        {
            Invalid(s, ChainVersion(c.Transform));
            return;
        }
        DetachFixture(s);
        var target = owner ?? new PhysicsBody(null, c.Object, _sim.CreateBody(new AVec(v.PosX, v.PosY), v.BodyAngle, BodyType.Static));
        s.IsCircle = v.Circle;
        s.HalfX = v.HalfX;
        s.HalfY = v.HalfY;
        s.Radius = v.Radius;
        s.OffsetX = v.OffsetX;
        s.OffsetY = v.OffsetY;
        s.Angle = v.Angle;
        s.DepthMin = v.DepthMin;
        s.DepthMax = v.DepthMax;
        s.IsSensor = c.IsSensor;
        s.ChainVersion = ChainVersion(c.Transform);
        s.ShapeVersion = c.ShapeVersion;
        Shape shape = v.Circle
            ? new CircleShape(v.Radius, 1f) { Position = new AVec(v.OffsetX, v.OffsetY) }
            : new PolygonShape(PolygonTools.CreateRectangle(v.HalfX, v.HalfY, new AVec(v.OffsetX, v.OffsetY), v.Angle), 1f);
        var f = target.Sim.CreateFixture(shape);
        f.Tag = s;
        f.IsSensor = c.IsSensor;
        f.Friction = c.Friction;
        f.Restitution = c.Restitution;
        s.Fixture = f;
        s.Owner = target;
        target.Shapes.Add(s);
        if (!target.IsStatic)
        {
            target.UpdateMass();
            target.Sim.Awake = true;
        }
    }

    private void DetachFixture(PhysicsShape s)
    {
        if (s.Fixture is not { } f || s.Owner is not { } owner) return;
        owner.WakeTouching();
        owner.Sim.Remove(f);
        owner.Shapes.Remove(s);
        s.Fixture = null;
        s.Owner = null;
        if (owner.IsStatic) _sim.Remove(owner.Sim);
        else owner.UpdateMass();
    }

    /// <summary>The nearest live rigid body up the tree, or null for a static collider.</summary>
    private static PhysicsBody? FindOwner(Collider c)
    {
        for (var o = c.Object; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody { Body: { } b }) return b;
        }
        return null;
    }

    /// <summary>Changes whenever the transform or any ancestor is written by code.</summary>
    private static int ChainVersion(Transform t)
    {
        var h = 17;
        for (var x = t; x != null; x = x.Parent) h = unchecked(h * 31 + x.Version + 1);
        return h;
    }

    /// <summary>The rotation's angle about z (its twist), in (-pi, pi].</summary>
    internal static float TwistZ(Quaternion q)
    {
        if (q.Z == 0 && q.W == 0) return 0;
        var a = 2 * MathF.Atan2(q.Z, q.W);
        if (a > MathF.PI) a -= 2 * MathF.PI;
        else if (a <= -MathF.PI) a += 2 * MathF.PI;
        return a;
    }
}
