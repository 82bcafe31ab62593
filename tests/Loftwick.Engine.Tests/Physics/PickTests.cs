/*
 * Checks that picking with an unchanged ray follows what happened to the scene since the last
 * pick. Front at z = -1 and Back at z = 1 stand one behind the other on the ray, and Back hangs
 * under Holder. The test picks Front, applies one change from the table, steps the world and picks
 * again. An answer kept from the first pick would then name the wrong object. An empty expected
 * name means that nothing is hit.
 */
using System.Numerics;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Physics;
using Loftwick.Engine.Runtime;

namespace Loftwick.Engine.Tests.Physics;

public class PickTests
{
    // The pointer's ray stays put between the two picks; whatever changed in between must show in the second.
    public static TheoryData<string, Action<World, SceneObject, SceneObject>, string> Changes => new()
    {
        { "nothing changed", (_, _, _) => { }, "Front" },
        { "front box deactivated", (_, front, _) => front.SetActive(false), "Back" },
        { "front box on the ignore-ray layer", (_, front, _) => front.Layer = Layers.IgnoreRaycast, "Back" },
        { "front collider disabled", (_, front, _) => front.GetComponent<BoxCollider>()!.Enabled = false, "Back" },
        { "front box moved aside by code", (_, front, _) => front.Transform.Position = new Vector3(5, 0.5f, -1), "Back" },
        { "front collider's centre moved aside", (_, front, _) => front.GetComponent<BoxCollider>()!.Center = new Vector3(2, 0, 0), "Back" },
        { "holder without a collider moved, carrying the back box", (w, _, back) => { w.FindObject("Front")!.SetActive(false); back.Transform.Parent!.Object.Transform.Position = new Vector3(5, 0, 0); }, "" },
        { "back box reparented under a moved holder", (w, front, back) =>
            {
                // Front goes first, or it would hide what happens to Back. Without keepWorldPose,
                // Back takes on Away's offset and leaves the ray; with its world pose kept it
                // would still be hit.
                front.SetActive(false);
                var away = w.CreateObject("Away");
                away.Transform.Position = new Vector3(-5, 0, 0);
                back.SetParent(away, keepWorldPose: false);
            }, "" },
        { "a falling block comes under the pointer", (w, front, _) =>
            {
                front.SetActive(false);
                // The block starts above the ray, which runs at y = 0.5. Once landed, its near
                // face is at z = -0.9, ahead of Back's at 0.5.
                var block = PhysicsScene.Block(w, "Faller", new Vector3(0, 3, -0.4f));
                w.Step(GameTime.FixedStep);
                // Picking while the block is still in the air makes Back the latest answer, which
                // its fall must then replace.
                Assert.Equal("Back", w.Physics.Pick(new Ray(new Vector3(0, 0.5f, -10), Vector3.UnitZ), out var d)?.Object.Name);
                for (var i = 0; i < 120; i++) w.Step(GameTime.FixedStep);
                Assert.InRange(block.Transform.Position.Y, 0.4f, 0.6f);
            }, "Faller" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void PickFollowsWhatChangedWhileTheRayStayed(string because, Action<World, SceneObject, SceneObject> change, string expected)
    {
        var world = new EngineWorld();
        PhysicsScene.Floor(world);
        var holder = world.CreateObject("Holder");
        var back = world.CreateObject("Back", holder);
        back.Transform.Position = new Vector3(0, 0.5f, 1);
        back.AddComponent(new BoxCollider());
        var front = PhysicsScene.Block(world, "Front", new Vector3(0, 0.5f, -1), body: false);
        world.Step(GameTime.FixedStep);
        var ray = new Ray(new Vector3(0, 0.5f, -10), Vector3.UnitZ);
        // This pick is more than a check of the scene: it gives the world an earlier answer for
        // the same ray, without which the second pick would prove little.
        Assert.Equal("Front", world.Physics.Pick(ray, out _)?.Object.Name);

        change(world, front, back);
        world.Step(GameTime.FixedStep);

        Assert.True(expected == (world.Physics.Pick(ray, out _)?.Object.Name ?? ""), because);
    }
}
