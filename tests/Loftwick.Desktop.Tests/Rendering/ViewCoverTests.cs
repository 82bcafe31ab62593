/*
 * Builds a world with one camera and one quad per case and asks ViewCover.Covers whether the quad
 * hides the whole view rectangle. Each row of Quads gives a name, the camera kind and the expected
 * answer, and the test's switch uses the name to pick the quad's size, place and turn. A name
 * without a case of its own keeps the default oversized quad, so the names in the table and the
 * switch must match exactly.
 */
using System.Numerics;
using Loftwick.Desktop.Rendering;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Runtime;

namespace Loftwick.Desktop.Tests.Rendering;

/// <summary>A sky left out under a quad is only left out where that quad hides every sample of the view.</summary>
public sealed class ViewCoverTests
{
    public static TheoryData<string, bool, bool> Quads => new()
    {
        // name, perspective camera, covers
        { "well past every edge", false, true },
        { "well past every edge, perspective", true, true },
        { "exactly the view, whole pixels", false, true },
        { "exactly the view, view on fractions of a pixel", false, false },
        { "a pixel short at the bottom", false, false },
        { "turned away", false, false },
        { "turned away, perspective", true, false },
        { "mirrored", false, false },
        { "beyond the far plane", false, false },
        { "behind the camera, perspective", true, false },
        { "tilted, a corner of the view out", false, false },
    };

    [Theory]
    [MemberData(nameof(Quads))]
    public void A_quad_covers_the_view_only_when_every_sample_is_under_it(string name, bool perspective, bool covers)
    {
        var world = new EngineWorld();
        world.Screen.Resize(540, 960);
        var cam = world.CreateObject("Camera").AddComponent(new Camera { Orthographic = !perspective, OrthographicSize = 8, FieldOfView = 60 });
        cam.Transform.Position = new Vector3(0, 0, -10);
        var half = new Vector2(8 * 540 / 960f, 8); // the orthographic view's half extents
        var z = 30f;
        var size = new Vector3(3 * half.X, 3 * half.Y, 1);
        // At z 30 the quad is 40 units from the camera, where 60 degrees span about 46 units. The
        // perspective cases below change only place or turn, so they keep this larger quad.
        if (perspective) size *= 10;
        var at = new Vector3(0, 0, z);
        var turn = Quaternion.Identity;
        var rect = cam.PixelRect;
        switch (name)
        {
            case "exactly the view, whole pixels": size = new Vector3(2 * half.X, 2 * half.Y, 1); break;
            case "exactly the view, view on fractions of a pixel": size = new Vector3(2 * half.X, 2 * half.Y, 1); rect = rect with { X = 0.5f }; break;
            // The view is 16 units high over 960 pixels, so 16/960 lifts the quad by one pixel and
            // bares the bottom row.
            case "a pixel short at the bottom": size = new Vector3(2 * half.X, 2 * half.Y, 1); at.Y += 16f / 960; break;
            case "turned away": case "turned away, perspective": turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); break;
            case "mirrored": size.X = -size.X; break;
            case "beyond the far plane": at.Z = cam.FarClip + 20; break;
            case "behind the camera, perspective": at.Z = -40; break;
            // In the quad's own axes a view corner (4.5, 8) lands at x = 4.5 cos 0.2 + 8 sin 0.2,
            // about 6.0, past the half width of 4.95.
            case "tilted, a corner of the view out": size = new Vector3(2.2f * half.X, 2.2f * half.Y, 1); turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f); break;
        }
        var quad = world.CreateObject("Quad");
        quad.Transform.Position = at;
        quad.Transform.Rotation = turn;
        quad.Transform.LocalScale = size;
        Assert.Equal(covers, ViewCover.Covers(cam, quad.Transform.LocalToWorld, rect, ViewCover.MarginFor(rect, 1)));
    }
}
