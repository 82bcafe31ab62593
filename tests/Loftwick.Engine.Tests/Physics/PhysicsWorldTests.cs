/*
 * Exercises the physics world through scene objects: depth, deactivation, repeatability, fixed
 * stepping, body calls and bad numbers. The usual course is to build a scene, step it until things
 * rest, change something through a component or transform, step again and compare positions, sleep
 * state or ray hits. Bodies move in x and y, while z is a depth that decides which of them can
 * meet.
 */
using System.Numerics;
using Loftwick.Engine.Core;
using Loftwick.Engine.Logging;
using Loftwick.Engine.Physics;
using Loftwick.Engine.Runtime;

namespace Loftwick.Engine.Tests.Physics;

public class PhysicsWorldTests
{
    /// <summary>
    /// The upper block falls at depth z and is moved to laterZ after three seconds. Blocks are 1
    /// deep, so depths 0 and 0.9 overlap while 0 and 2 do not. A height of 1.5 means resting on the
    /// lower block, 0.5 on the floor.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1.5f)]   // same depth: lands on the lower block
    [InlineData(0.9f, 0.9f, 1.5f)] // depth ranges still overlap
    [InlineData(2f, 2f, 0.5f)]   // no overlap: falls through to the floor beside it
    [InlineData(0f, 2f, 0.5f)]   // moved out of the lower block's depth after landing on it
    public void BodiesCollideOnlyWhereDepthRangesOverlap(float z, float laterZ, float expectedY)
    {
        var world = new EngineWorld();
        var floor = PhysicsScene.Floor(world);
        // The floor is made 10 deep, from z = -5 to 5; at its usual depth of 1 it would end at 0.5
        // and a block at depth 2 would fall past it.
        floor.GetComponent<BoxCollider>()!.Size = new Vector3(40, 1, 10);
        var lower = PhysicsScene.Block(world, "Lower", new Vector3(0, 0.5f, 0));
        var upper = PhysicsScene.Block(world, "Upper", new Vector3(0, 3, z));
        PhysicsScene.Seconds(world, 3);

        var p = upper.Transform.Position;
        // X and Y are kept so that only the depth changes. In the last case the block has come to
        // rest by now, and the new depth alone must make it fall.
        upper.Transform.Position = new Vector3(p.X, p.Y, laterZ);
        PhysicsScene.Seconds(world, 2);

        Assert.Equal(expectedY, upper.Transform.Position.Y, 1);
        // Compared exactly, because the simulation must not let the depth drift.
        Assert.Equal(laterZ, upper.Transform.Position.Z);
        Assert.Equal(0.5f, lower.Transform.Position.Y, 1);
    }

    [Fact]
    public void DeactivationTakesThingsOutOfPhysicsAtOnceAndActivationBringsThemBack()
    {
        var world = new EngineWorld();
        PhysicsScene.Floor(world);
        var support = PhysicsScene.Block(world, "Support", new Vector3(0, 0.5f, 0));
        var top = PhysicsScene.Block(world, "Top", new Vector3(0, 1.5f, 0));
        PhysicsScene.Seconds(world, 2);
        // The top block must be asleep here, so that its later fall shows that losing its support
        // wakes it.
        Assert.False(top.GetComponent<RigidBody>()!.IsAwake);

        support.SetActive(false);
        // No step runs between the deactivation and this ray, which is what "at once" means. At y
        // = 0.5 the ray passes below the top block, which spans 1 to 2.
        Assert.Empty(world.Physics.RaycastAll(new Vector3(-2, 0.5f, 0), Vector3.UnitX, 4));
        Assert.False(support.GetComponent<RigidBody>()!.IsAwake);
        PhysicsScene.Seconds(world, 2);
        Assert.Equal(0.5f, top.Transform.Position.Y, 1);

        // Back where it was, it is met again (the top block has fallen into the same place).
        support.SetActive(true);
        Assert.Contains(world.Physics.RaycastAll(new Vector3(-2, 0.5f, 0), Vector3.UnitX, 4), h => h.Object == support);
    }

    [Fact]
    public void InactiveBodyStaysPutAndResumes()
    {
        var world = new EngineWorld();
        PhysicsScene.Floor(world);
        var block = PhysicsScene.Block(world, "Block", new Vector3(0, 5, 0));
        PhysicsScene.Frames(world, 10);
        block.SetActive(false);
        // The height is read after the deactivation, so the comparison below can be exact.
        var y = block.Transform.Position.Y;
        PhysicsScene.Seconds(world, 1);
        Assert.Equal(y, block.Transform.Position.Y);

        block.SetActive(true);
        PhysicsScene.Seconds(world, 2);
        Assert.Equal(0.5f, block.Transform.Position.Y, 1);
    }

    [Fact]
    public void IdenticalRunsGiveIdenticalPoses()
    {
        // Builds a separate world on each call and returns x, y and z rotation for the remaining
        // objects, in the world's order. The two arrays are compared without tolerance, so a
        // difference in object order fails as well.
        static float[] Run()
        {
            var world = new EngineWorld();
            PhysicsScene.Floor(world);
            var wall = PhysicsScene.Wall(world, 8, 10);
            var ball = world.CreateObject("Ball");
            ball.Transform.Position = new Vector3(3.3f, 14, 0);
            ball.AddComponent(new SphereCollider());
            ball.AddComponent(new RigidBody());
            PhysicsScene.Seconds(world, 1);
            // Taking out a bottom block and an inner one sets the wall moving again, which gives
            // two runs more chances to differ.
            world.Destroy(wall[2, 0]);
            world.Destroy(wall[5, 3]);
            PhysicsScene.Seconds(world, 3);
            return world.Objects.Where(o => !o.IsDestroyed)
                .SelectMany(o => new[] { o.Transform.Position.X, o.Transform.Position.Y, o.Transform.Rotation.Z }).ToArray();
        }

        Assert.Equal(Run(), Run());
    }

    /// <summary>
    /// Time left over is carried to the next call: two frames of 1/120 make one step. A delta of
    /// 0.5 holds 30 steps' worth of time, but only 4 are run.
    /// </summary>
    [Theory]
    [InlineData(1f / 60, 1, 1)]
    [InlineData(1f / 30, 1, 2)]
    [InlineData(1f / 120, 2, 1)]
    [InlineData(0.5f, 1, 4)] // a stall is capped, not caught up
    [InlineData(0f, 3, 0)]
    public void FrameDeltaRunsFixedSteps(float delta, int frames, int expectedSteps)
    {
        var world = new EngineWorld();
        for (var i = 0; i < frames; i++) world.Step(delta);
        Assert.Equal(expectedSteps, world.Physics.StepCount);
    }

    [Fact]
    public void BodyApiMovesAndSleepsTheBody()
    {
        var world = new EngineWorld();
        var block = PhysicsScene.Block(world, "Block", new Vector3(0, 0, 0));
        var body = block.GetComponent<RigidBody>()!;
        body.UseGravity = false;
        body.Velocity = new Vector3(2, 0, 5);
        // The z part of the velocity is dropped on setting, so 5 reads back as 0.
        Assert.Equal(new Vector3(2, 0, 0), body.Velocity);
        PhysicsScene.Seconds(world, 1);
        // With gravity off, 2 units per second for 60 frames brings the block to about x = 2.
        Assert.Equal(2, block.Transform.Position.X, 1);
        Assert.Equal(0, block.Transform.Position.Z);

        body.Sleep();
        Assert.False(body.IsAwake);
        // The impulse has to wake the body by itself; nothing steps the world between Sleep and
        // the checks.
        body.AddImpulse(new Vector3(0, 1, 0));
        Assert.True(body.IsAwake);
        Assert.True(body.Velocity.Y > 0);
    }

    [Theory]
    [InlineData("position", "its body stays where it was")]
    [InlineData("size", "not a number")]
    public void NonNumberPoseOrSizeIsLoggedAndTheWorldGoesOn(string what, string logged)
    {
        using var log = new LogCapture();
        var world = new EngineWorld();
        PhysicsScene.Floor(world);
        var bad = PhysicsScene.Block(world, "Bad", new Vector3(0, 3, 0));
        var good = PhysicsScene.Block(world, "Good", new Vector3(3, 3, 0));
        world.Step(GameTime.FixedStep);

        if (what == "position") bad.Transform.Position = new Vector3(float.NaN, 3, 0);
        else bad.GetComponent<BoxCollider>()!.Size = new Vector3(float.PositiveInfinity, 1, 1);
        PhysicsScene.Seconds(world, 2);

        Assert.True(log.Contains(logged), $"no warning for a bad {what}");
        Assert.Equal(0.5f, good.Transform.Position.Y, 1);
        // The ray goes left from x = 5 to 2.5 and so reaches Good, which starts at 3.5. A single
        // hit also shows that the infinitely wide box is not met there.
        Assert.Single(world.Physics.RaycastAll(new Vector3(5, 0.5f, 0), -Vector3.UnitX, 2.5f));
    }
}
