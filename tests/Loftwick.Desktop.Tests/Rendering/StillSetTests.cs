using System.Numerics;
using Loftwick.Desktop.Rendering;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Runtime;

namespace Loftwick.Desktop.Tests.Rendering;

/// <summary>
/// The meshes kept in a copy of the framebuffer are only those that stood still and whose drawing ahead of the
/// rest leaves every pixel as it was; the copy stops counting once anything it depends on changes.
/// </summary>
public sealed class StillSetTests
{
    private static ViewBox At(float x, float y, float z, float half = 0.5f, bool blends = false) =>
        new(new Vector3(x, y, z), new Vector3(half), blends);

    public static TheoryData<string, ViewBox, ViewBox, bool, bool> Pairs => new()
    {
        // case, the later mesh, the earlier one, orthographic, may the later go first
        { "apart on screen", At(3, 0, 5), At(0, 0, 5), true, true },
        { "apart on screen, perspective", At(3, 0, 5), At(0, 0, 5), false, false },
        { "overlapping, same depth", At(0.5f, 0, 5), At(0, 0, 5), true, false },
        { "wholly in front of a blending one", At(0, 0, 2), At(0, 0, 5, blends: true), true, true },
        { "blending, wholly in front", At(0, 0, 2, blends: true), At(0, 0, 5), true, false },
        { "wholly behind an opaque one", At(0, 0, 9), At(0, 0, 5), true, true },
        { "wholly behind a blending one", At(0, 0, 9), At(0, 0, 5, blends: true), true, false },
        { "touching in depth", At(0, 0, 6), At(0, 0, 5), true, false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void A_mesh_goes_ahead_of_an_earlier_one_only_where_the_picture_stays_the_same(string name, ViewBox later, ViewBox earlier, bool orthographic, bool expected)
    {
        Assert.True(expected == later.MayGoBefore(earlier, orthographic), name);
    }

    private sealed class Scene
    {
        public readonly List<MeshRenderer> Order = new();
        public readonly Dictionary<MeshRenderer, ViewBox> Boxes = new();
        public readonly Dictionary<MeshRenderer, ulong> Digests = new();
        public readonly StillSet Set = new();

        public MeshRenderer Add(ViewBox box)
        {
            var r = new EngineWorld().CreateObject("m").AddComponent(new MeshRenderer());
            Order.Add(r);
            Boxes[r] = box;
            Digests[r] = (ulong)Order.Count;
            return r;
        }

        public void Frames(int n, Action? each = null)
        {
            for (var i = 0; i < n; i++)
            {
                each?.Invoke();
                Set.Observe(Order, r => Digests[r], r => Boxes[r]);
            }
        }
    }

    [Fact]
    public void Still_meshes_are_kept_and_the_copy_is_lost_when_a_mover_comes_near_or_a_kept_one_changes()
    {
        var s = new Scene();
        var sky = s.Add(At(0, 0, 40, half: 20));
        var cloud = s.Add(At(-8, 6, 30, half: 1, blends: true)); // drifts, blends
        var hill = s.Add(At(0, -6, 20, half: 3));                 // in front of the cloud: may go ahead of it
        var wing = s.Add(At(0, 1.2f, 0, half: 0.3f));               // flaps above the block drawn after it
        var block = s.Add(At(0, 0, 0));
        var far = s.Add(At(6, 0, 0));                               // a block well away from the wing
        var t = 0;
        void Move() { t++; s.Boxes[cloud] = At(-8 + t * 0.01f, 6, 30, half: 1, blends: true); s.Digests[cloud] = (ulong)(100 + t); s.Digests[wing] = (ulong)(1000 + t); }

        s.Frames(StillSet.StillFrames, Move); // the first frame a mesh is seen counts as its change
        Assert.Equal(0, s.Set.Choose(orthographic: true)); // nothing has stood still long enough yet
        s.Frames(1, Move);
        Assert.Equal(4, s.Set.Choose(orthographic: true));
        Assert.True(s.Set.Chosen(0) && s.Set.Chosen(2) && s.Set.Chosen(4) && s.Set.Chosen(5), "sky, hill, both blocks");
        Assert.False(s.Set.Chosen(1) || s.Set.Chosen(3), "the movers are drawn every frame");
        s.Set.Keep(view: 7);

        s.Frames(5, Move);
        Assert.True(s.Set.Holds(7, orthographic: true));
        Assert.False(s.Set.Holds(8, orthographic: true)); // another view

        // the wing moves down into the kept block: drawing the block ahead of it would no longer be the same
        s.Boxes[wing] = At(0, 0.5f, 0, half: 0.3f);
        s.Frames(1);
        Assert.False(s.Set.Holds(7, orthographic: true));
        s.Boxes[wing] = At(0, 1.2f, 0, half: 0.3f);
        s.Frames(1);
        Assert.True(s.Set.Holds(7, orthographic: true));

        // a kept mesh repainted
        s.Digests[far] = 9999;
        s.Frames(1);
        Assert.False(s.Set.Holds(7, orthographic: true));
        s.Set.Drop();
        Assert.Equal(0, s.Set.Choose(orthographic: true)); // not again until things have stood still a while
        _ = sky; _ = hill; _ = block;
    }
}
