/*
 * Tests pooled templates through a fresh EngineWorld: a destroyed tree may be parked and handed
 * out by a later Instantiate, and it must then look and behave like a newly built one. Each test
 * gives a Template a build delegate, then alternates Instantiate or Prewarm with Step, because
 * lifecycle calls and destruction are checked after a step. Noter writes its lifecycle calls to a
 * list owned by the test, so their order can be compared as a whole.
 */
using System.Numerics;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Runtime;

namespace Loftwick.Engine.Tests.Core;

public class TemplatePoolTests
{
    private sealed class Noter : Component
    {
        /// <summary>
        /// Must be set in the object initializer, before the component joins an object: a callback
        /// that found it null would throw. The test holds the same list and clears it between
        /// phases.
        /// </summary>
        public List<string> Calls = null!;
        protected internal override void OnCreated() => Calls.Add("created");
        protected internal override void OnEnabled() => Calls.Add("enabled");
        protected internal override void OnStarted() => Calls.Add("started");
        protected internal override void OnDisabled() => Calls.Add("disabled");
        protected internal override void OnDestroyed() => Calls.Add("destroyed");
    }

    private sealed class Extra : Component;

    [Theory]
    [InlineData("as built", true)]
    [InlineData("child destroyed", false)]   // a tree missing a part is not put back
    [InlineData("component added", false)]
    [InlineData("child moved out", false)]
    public void A_destroyed_tree_comes_back_as_built_with_the_calls_of_a_new_one(string change, bool reused)
    {
        var calls = new List<string>();
        var world = new EngineWorld(new WorldOptions { RandomSeed = 1 });
        var pooled = new Template("Spark", w =>
        {
            var root = w.CreateObject("Spark");
            root.AddComponent(new Noter { Calls = calls });
            var part = w.CreateObject("Part", root);
            part.Transform.LocalPosition = new Vector3(1, 2, 3);
            part.AddComponent(new TextMesh { Text = "+5", Color = Color.White });
            return root;
        }, pooled: true);

        var first = world.Instantiate(pooled, new Vector3(4, 0, 0), Quaternion.Identity);
        world.Step(GameTime.FixedStep);
        var part = first.FindChild("Part")!;
        // Changes to values alone must not prevent reuse. Position, active flag and text all
        // differ from the template here, and the checks after the second Instantiate expect (1, 2,
        // 3), active and "+5" again.
        part.Transform.LocalPosition = Vector3.Zero;
        part.SetActive(false);
        part.GetComponent<TextMesh>()!.Text = "+9";
        // "as built" matches no case, so that tree keeps its structure and is the one expected
        // back.
        switch (change)
        {
            case "child destroyed": world.DestroyImmediate(part); break;
            case "component added": first.AddComponent<Extra>(); break;
            case "child moved out": part.SetParent(null); break;
        }
        world.Destroy(first);
        world.Step(GameTime.FixedStep);
        Assert.True(first.IsDestroyed);
        // Even the lookup that includes inactive objects must miss a parked tree.
        Assert.Null(world.FindObjectIncludingInactive("Spark"));
        // Drops the calls of the first life, so the list compared below holds only those of the
        // second.
        calls.Clear();

        var second = world.Instantiate(pooled, new Vector3(-2, 1, 0), Quaternion.Identity);
        world.Step(GameTime.FixedStep);
        Assert.Equal(reused, ReferenceEquals(first, second));
        Assert.Equal(["created", "enabled", "started"], calls);
        // In the reused case this is the very object whose IsDestroyed was true above, so the flag
        // has to be reset.
        Assert.False(second.IsDestroyed);
        Assert.Equal(new Vector3(-2, 1, 0), second.Transform.Position);
        var back = second.FindChild("Part")!;
        Assert.True(back.ActiveInHierarchy);
        Assert.Equal(new Vector3(1, 2, 3), back.Transform.LocalPosition);
        Assert.Equal("+5", back.GetComponent<TextMesh>()!.Text);
        Assert.Same(second, world.FindObject("Spark"));

        calls.Clear();
        world.Destroy(second);
        world.Step(GameTime.FixedStep);
        Assert.Equal(["disabled", "destroyed"], calls);
    }

    [Fact]
    public void A_prewarmed_tree_waits_unseen_and_lives_from_created_on_when_used()
    {
        var calls = new List<string>();
        var world = new EngineWorld(new WorldOptions { RandomSeed = 1 });
        // Assigned by the build delegate, which lets the test compare the tree it built with the
        // one Instantiate returns.
        SceneObject? built = null;
        var pooled = new Template("Spark", w =>
        {
            built = w.CreateObject("Spark");
            built.AddComponent(new Noter { Calls = calls });
            return built;
        }, pooled: true);
        world.Prewarm(pooled, 1);
        // A live tree would get its created, enabled and started calls by the end of this step; a
        // prewarmed one must get none.
        world.Step(GameTime.FixedStep);
        Assert.Empty(calls);
        Assert.Null(world.FindObjectIncludingInactive("Spark"));

        var made = world.Instantiate(pooled, Vector3.One, Quaternion.Identity);
        world.Step(GameTime.FixedStep);
        Assert.Same(built, made);
        Assert.Equal(["created", "enabled", "started"], calls);
        // This template is not marked as pooled, and prewarming it is refused with an exception.
        Assert.Throws<ArgumentException>(() => world.Prewarm(new Template("Plain", w => w.CreateObject("Plain")), 1));
    }

    [Fact]
    public void A_scene_load_forgets_the_parked_trees()
    {
        var world = new EngineWorld(new WorldOptions { RandomSeed = 1 });
        var pooled = new Template("Spark", w => w.CreateObject("Spark"), pooled: true);
        world.Scenes.Register("Empty", _ => { });
        var first = world.Instantiate(pooled, Vector3.Zero, Quaternion.Identity);
        world.Destroy(first);
        // The tree has to be destroyed and parked before the load, or there would be nothing to
        // forget.
        world.Step(GameTime.FixedStep);
        world.Scenes.LoadNow("Empty");
        // Without the scene load an unchanged pooled tree would come back as the same object, as
        // the first test shows.
        Assert.NotSame(first, world.Instantiate(pooled, Vector3.Zero, Quaternion.Identity));
    }
}
