/*
 * Checks RaycastAll with a table of rays through a fixed scene, with the exact distance and normal
 * at one face, and by comparing short casts served from a grid with the library's own walk. The
 * comparison fills a wall and its surroundings from a seeded random source, then runs each ray
 * twice, with UseNearGrid off and on, before anything else changes. The order of hits is part of
 * what is checked, so it matters as much as which objects are met.
 */
using System.Numerics;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Physics;
using Loftwick.Engine.Runtime;

namespace Loftwick.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// The expected lists in Rays follow the tree's order, so creating these blocks in another
    /// order may change them even when the positions stay the same.
    /// </summary>
    private static World Scene()
    {
        var world = new EngineWorld();
        // Row 1: three touching blocks, as on the wall.
        PhysicsScene.Block(world, "A", new Vector3(0, 0.5f, 0), body: false);
        PhysicsScene.Block(world, "B", new Vector3(1, 0.5f, 0), body: false);
        PhysicsScene.Block(world, "C", new Vector3(2, 0.5f, 0), body: false);
        // Row 2: one block for each way a collider must be left out, between plain ones.
        PhysicsScene.Block(world, "P", new Vector3(0, 2.5f, 0), body: false);
        PhysicsScene.Block(world, "Q", new Vector3(1, 2.5f, 0), body: false).SetActive(false);
        PhysicsScene.Block(world, "R", new Vector3(2, 2.5f, 0), body: false).Layer = Layers.IgnoreRaycast;
        PhysicsScene.Block(world, "S", new Vector3(3, 2.5f, 0), body: false).Layer = 8;
        // At depth 2 this block is passed by rays at z = 0 and is the only one met by the ray at z
        // = 2.
        PhysicsScene.Block(world, "T", new Vector3(4, 2.5f, 2), body: false);
        PhysicsScene.Block(world, "U", new Vector3(5, 2.5f, 0), body: false);
        // A body whose collider sits on a child: the hit names the body's object.
        var parent = world.CreateObject("V");
        parent.Transform.Position = new Vector3(0, 6.5f, 0);
        // Without gravity the body stays at y = 6.5 through the step, within reach of the ray that
        // goes 3 down from y = 9.
        parent.AddComponent(new RigidBody { UseGravity = false, FixedRotation = true });
        var child = world.CreateObject("VChild", parent);
        child.AddComponent(new BoxCollider());
        return world;
    }

    // Hits come in the library's order (its tree's), not nearest first.
    public static TheoryData<string, Vector3, Vector3, float, int, string> Rays => new()
    {
        { "neighbour to the right", new(0, 0.5f, 0), Vector3.UnitX, 1.1f, Layers.AllButIgnoreRaycast, "B" },
        { "no neighbour to the left", new(0, 0.5f, 0), -Vector3.UnitX, 1.1f, Layers.AllButIgnoreRaycast, "" },
        { "middle block's left neighbour", new(1, 0.5f, 0), -Vector3.UnitX, 1.1f, Layers.AllButIgnoreRaycast, "A" },
        { "origin off a block, unnormalised direction", new(1.2f, 0.5f, 0), new(3, 0, 0), 1.1f, Layers.AllButIgnoreRaycast, "C" },
        { "every block along the row", new(-2, 0.5f, 0), Vector3.UnitX, float.PositiveInfinity, Layers.AllButIgnoreRaycast, "B,C,A" },
        { "inactive, ignored layer and other depth left out", new(-2, 2.5f, 0), Vector3.UnitX, 100, Layers.AllButIgnoreRaycast, "U,S,P" },
        { "layer mask", new(-2, 2.5f, 0), Vector3.UnitX, 100, 1 << Layers.Default, "U,P" },
        { "ray at another depth", new(-2, 2.5f, 2), Vector3.UnitX, 100, Layers.AllButIgnoreRaycast, "T" },
        { "max distance", new(-2, 2.5f, 0), Vector3.UnitX, 2.6f, Layers.AllButIgnoreRaycast, "P" },
        { "down through an inactive block", new(1, 5, 0), -Vector3.UnitY, 10, Layers.AllButIgnoreRaycast, "B" },
        { "child collider names its body", new(0, 9, 0), -Vector3.UnitY, 3, Layers.AllButIgnoreRaycast, "V" },
        { "ray out of the plane meets 3D shapes", new(1, 0.5f, -5), Vector3.UnitZ, 10, Layers.AllButIgnoreRaycast, "B" },
        { "zero direction", new(-2, 0.5f, 0), Vector3.Zero, 10, Layers.AllButIgnoreRaycast, "" },
    };

    /// <summary>
    /// A block that holds the ray's origin is not reported: from the centre of A, a reach of 1.1
    /// gives only B, whose face is about 0.5 away, while C's is about 1.5 away. The direction's
    /// length does not stretch the reach: (3, 0, 0) from x = 1.2 still ends at 2.3. In the second
    /// row, 2.6 from x = -2 ends at 0.6, so only P is met.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rays))]
    public void RaycastAllReturnsEveryHitInOrder(string because, Vector3 origin, Vector3 direction, float maxDistance, int mask, string expected)
    {
        var world = Scene();
        world.Step(GameTime.FixedStep);

        var hits = world.Physics.RaycastAll(origin, direction, maxDistance, mask);

        Assert.True(expected == string.Join(",", hits.Select(h => h.Object.Name)), $"{because}: got {string.Join(",", hits.Select(h => h.Object.Name))}");
        foreach (var h in hits)
        {
            Assert.InRange(h.Distance, 0, maxDistance);
            // The distance is measured along the normalised direction. Normalising the zero
            // direction would give NaN, but that case has no hits by now, so the loop body does
            // not run.
            Assert.True(Vector3.Distance(h.Point, origin + Vector3.Normalize(direction) * h.Distance) < 1e-3f, because);
        }
    }

    [Fact]
    public void NeighbourRayHitsTheTouchingFaceOfTheNeighbour()
    {
        var world = Scene();
        // No step comes before this cast, so colliders must be open to queries as soon as they are
        // created.
        var hit = Assert.Single(world.Physics.RaycastAll(new Ray(new Vector3(0, 0.5f, 0), Vector3.UnitX), 1.1f));
        // Expects 1 - 0.4925 = 0.5075 rather than 0.5: the side of a unit box is met slightly
        // inside its nominal face.
        Assert.Equal(1 - 0.985f / 2, hit.Distance, 3);
        Assert.Equal(-Vector3.UnitX, hit.Normal);
    }

    // Short casts after the hint are answered from a grid of the tree's leaves; they must give exactly what the
    // library's own walk gives, hit for hit and in the same order, and the grid must never outlive a change.
    [Theory]
    [InlineData("a settled wall, neighbour reach", 1, 1.1f, true)]
    [InlineData("a wall while it falls, neighbour reach", 2, 1.1f, false)]
    [InlineData("a settled wall, longest near ray", 3, PhysicsWorld.NearRayReach, true)]
    [InlineData("longer rays, always the library's walk", 4, 9f, true)]
    public void ShortRaysFromTheGridMatchTheLibrarysWalk(string because, int seed, float reach, bool settle)
    {
        // The fixed seed makes a failing layout come back on the next run. An added or removed
        // draw shifts the ones that follow it, and so changes the scene.
        var rnd = new Random(seed);
        var world = new EngineWorld();
        PhysicsScene.Floor(world);
        var wall = PhysicsScene.Wall(world, 8, 6);
        foreach (var block in wall)
        {
            // Four draws in ten alter the block, so that the casts meet inactive colliders, two
            // special layers and gaps left by narrowed blocks.
            var pick = rnd.Next(10);
            if (pick == 0) block.SetActive(false);
            else if (pick == 1) block.Layer = Layers.IgnoreRaycast;
            else if (pick == 2) block.Layer = 8;
            else if (pick == 3) block.Transform.LocalScale = new Vector3(0.6f, 1, 1);
        }
        for (var i = 0; i < 12; i++)
        {
            // Loose pieces in front, behind and across the wall: spheres, turned boxes, other depths.
            var o = world.CreateObject($"Loose{i}");
            // Pieces are spread over x from -1 to 8 and y from 0 to 7. Depth 0.8 still overlaps
            // the wall's depth range, which ends at 0.5, when the piece is a unit-deep box.
            o.Transform.Position = new Vector3(rnd.NextSingle() * 9 - 1, rnd.NextSingle() * 7, i % 3 == 0 ? 0.8f : 0);
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rnd.NextSingle() * 3);
            if (i % 2 == 0) o.AddComponent(new SphereCollider { Radius = 0.2f + rnd.NextSingle() * 0.4f });
            else o.AddComponent(new BoxCollider { Size = new Vector3(0.3f + rnd.NextSingle(), 0.3f + rnd.NextSingle(), 1) });
            // Pieces 1, 5 and 9, which are boxes, get a body and move; the others stay where they
            // were put.
            if (i % 4 == 1) o.AddComponent(new RigidBody());
        }
        // Two seconds let the wall come to rest, while 12 frames leave it in motion.
        PhysicsScene.Frames(world, settle ? 120 : 12);
        Vector3[] directions = { Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitX, Vector3.UnitX, new(1, 1, 0), new(-0.3f, 2, 0), new(0, 0, 1), Vector3.Zero };
        // Collider positions make rays start inside shapes, and 60 random points add starts around
        // them. ToList is needed because the query is lazy: without it the random points would be
        // drawn anew at each use.
        var origins = world.Physics.Colliders.Select(c => c.Transform.Position)
            .Concat(Enumerable.Range(0, 60).Select(_ => new Vector3(rnd.NextSingle() * 10 - 2, rnd.NextSingle() * 8 - 1, rnd.Next(4) == 0 ? 0.8f : 0)))
            .ToList();
        var compared = 0;
        // Over a few frames, with pieces taken out between casts.
        for (var frame = 0; frame < 10; frame++)
        {
            for (var k = 0; k < origins.Count; k++)
            {
                // In each run of 40 origins the hint comes at 10 and a random collider is
                // deactivated at 29. Casts from 10 to 28 thus follow a fresh hint, and those from
                // 29 on must already miss the collider taken out.
                if (k % 40 == 10) world.Physics.PrepareShortCasts();
                if (k % 40 == 29) world.Physics.Colliders[rnd.Next(world.Physics.Colliders.Count)].Object.SetActive(false);
                foreach (var direction in directions)
                {
                    world.Physics.UseNearGrid = false;
                    var walked = world.Physics.RaycastAll(origins[k], direction, reach);
                    world.Physics.UseNearGrid = true;
                    var served = world.Physics.RaycastAll(origins[k], direction, reach);
                    // Compares whole hits in sequence, so a right set of objects in another order
                    // fails too.
                    Assert.True(walked.SequenceEqual(served), $"{because}: frame {frame}, from {origins[k]} along {direction}");
                    compared += walked.Count;
                }
            }
            world.Physics.PrepareShortCasts(); // the step must retire it
            world.Step(GameTime.FixedStep);
        }
        // Two empty lists are equal, so without this check the test could pass with rays that meet
        // nothing.
        Assert.True(compared > origins.Count, $"{because}: the rays met too little to show anything ({compared} hits)");
    }
}
