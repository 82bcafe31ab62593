/*
 * Checks who is told of a collision, under which names, and what a handler may do while it is
 * being told. The tests build their own world through PhysicsScene, attach CollisionLog
 * components, step the world and compare the recorded names. The logs have to be attached before
 * the stepping starts, because the expected lists include contacts made in the first frames.
 * Through OnHit a test can run its own code inside the callback.
 */
using System.Numerics;
using Loftwick.Engine.Core;
using Loftwick.Engine.Physics;
using Loftwick.Engine.Runtime;

namespace Loftwick.Engine.Tests.Physics;

/// <summary>Writes down every collision-begin call it gets, as "other" names.</summary>
internal sealed class CollisionLog : Component, ICollisionListener
{
    public List<string> Others { get; } = new();
    public Action<Collision>? OnHit { get; set; }

    void ICollisionListener.OnCollisionBegan(Collision collision)
    {
        // The name is recorded before OnHit runs, so a hook that destroys or deactivates something
        // still leaves its entry.
        Others.Add(collision.Other.Name);
        OnHit?.Invoke(collision);
    }
}

public class CollisionEventTests
{
    /// <summary>A kinematic mover slides into the target by setting its position, as the rocket climbs.</summary>
    [Theory]
    [InlineData("dynamic", false, true)]
    [InlineData("static", false, false)]
    [InlineData("sensor on a dynamic body", true, true)]
    [InlineData("static sensor", true, false)]
    public void KinematicMovedByPositionReportsBegin(string target, bool sensor, bool dynamic)
    {
        var world = new EngineWorld();
        PhysicsScene.Floor(world);
        var hit = PhysicsScene.Block(world, "Target", new Vector3(0, 0.5f, 0), body: dynamic);
        hit.GetComponent<BoxCollider>()!.IsSensor = sensor;
        if (hit.GetComponent<RigidBody>() is { } body) body.UseGravity = !sensor; // a sensor would sink through the floor
        var targetLog = hit.AddComponent<CollisionLog>();
        var mover = PhysicsScene.Block(world, "Mover", new Vector3(-3, 0.5f, 0), body: false);
        // Block's own body option does not make the body kinematic, so the mover is built without
        // one and given its own.
        mover.AddComponent(new RigidBody { IsKinematic = true });
        var moverLog = mover.AddComponent<CollisionLog>();
        PhysicsScene.Seconds(world, 1); // well past the half second after which a sleeping-allowed body would doze

        // Thirty moves of 0.1 carry the mover from x = -3 to about 0. Unit boxes meet when their
        // centres are 1 apart, so contact is due around the twentieth move, at x = -1.
        for (var i = 0; i < 30; i++)
        {
            mover.Transform.Position += new Vector3(0.1f, 0, 0);
            world.Step(GameTime.FixedStep);
        }

        // The mover stands on the floor from its first frame: kinematic against static counts too.
        Assert.True(moverLog.Others.SequenceEqual(new[] { "Floor", "Target" }), $"{target}: mover got [{string.Join(",", moverLog.Others)}]");
        // Floor entries are dropped because whether the target meets the floor differs between the
        // cases. A single "Mover" also shows that a lasting contact is reported once, not on every
        // step.
        Assert.Equal(new[] { "Mover" }, targetLog.Others.Where(o => o != "Floor"));
        Assert.Equal(new Vector3(0, 0.5f, 0).Z, hit.Transform.Position.Z);
    }

    [Fact]
    public void ChildColliderReportsToItsObjectAndItsBodysObject()
    {
        var world = new EngineWorld();
        PhysicsScene.Floor(world);
        var body = world.CreateObject("Dragon");
        body.Transform.Position = new Vector3(0, 3, 0);
        body.AddComponent(new RigidBody());
        var bodyLog = body.AddComponent<CollisionLog>();
        var foot = world.CreateObject("Foot", body);
        foot.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        foot.AddComponent(new SphereCollider { Radius = 0.25f });
        var footLog = foot.AddComponent<CollisionLog>();
        var floorLog = world.FindObject("Floor")!.AddComponent<CollisionLog>();

        PhysicsScene.Seconds(world, 2);

        Assert.Equal(new[] { "Floor" }, footLog.Others);
        Assert.Equal(new[] { "Floor" }, bodyLog.Others);
        // The other side of the contact hears only of the body's object, Dragon, and not of Foot,
        // which carries the collider.
        Assert.Equal(new[] { "Dragon" }, floorLog.Others);
        // The sphere rests with its centre one radius, 0.25, above the floor's top at y = 0, and
        // the body sits 0.5 above the foot, which gives 0.75.
        Assert.InRange(body.Transform.Position.Y, 0.7f, 0.8f);
    }

    [Fact]
    public void ContactOnABodysFirstFrameArrivesAfterItsStart()
    {
        var world = new EngineWorld();
        PhysicsScene.Floor(world);
        var block = PhysicsScene.Block(world, "Block", new Vector3(0, 0.5f, 0));
        var log = block.AddComponent<CollisionLog>();
        var startedFirst = false;
        // The flag begins as false, so the test fails both when the callback comes too early and
        // when it never comes.
        log.OnHit = _ => startedFirst = log.Started;

        PhysicsScene.Frames(world, 3);

        Assert.Equal(new[] { "Floor" }, log.Others);
        Assert.True(startedFirst);
    }

    [Fact]
    public void HandlersMayDestroyAndDeactivateDuringDispatch()
    {
        var world = new EngineWorld();
        // A and B fall from the same height, so their floor contacts fall due together, and the
        // order of dispatch decides whether B is deactivated, destroyed or both.
        PhysicsScene.Floor(world).AddComponent<CollisionLog>().OnHit = c => c.Other.SetActive(false);
        var a = PhysicsScene.Block(world, "A", new Vector3(0, 2, 0));
        var b = PhysicsScene.Block(world, "B", new Vector3(3, 2, 0));
        var bLog = b.AddComponent<CollisionLog>();
        a.AddComponent<CollisionLog>().OnHit = _ => world.Destroy(b);

        PhysicsScene.Seconds(world, 2);

        Assert.False(a.ActiveSelf);
        Assert.True(b.IsDestroyed || !b.ActiveSelf);
        // The ray runs along y = 0.5, where both blocks would rest, so it shows that their
        // colliders are gone and not merely flagged.
        Assert.DoesNotContain(world.Physics.RaycastAll(new Vector3(-5, 0.5f, 0), Vector3.UnitX, 20), h => h.Object == a || h.Object == b);
        Assert.True(bLog.Others.Count <= 1);
    }
}
