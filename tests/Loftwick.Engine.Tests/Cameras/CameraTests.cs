/*
 * Checks that projecting a world point to the screen and casting a ray back through that pixel
 * agree, for orthographic and perspective cameras, turned or not, with a full or partial viewport.
 * Some cases also pin the pixel itself.
 */
using System.Numerics;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Runtime;

namespace Loftwick.Engine.Tests.Cameras;

public class CameraTests
{
    // Screen expectations use NaN where only the round trip is checked.
    [Theory]
    [InlineData(true, 5f, 0f, 0f, 0f, 0f, 5f, 0f, 270f, 0f)]                // top edge of an orthographic view
    [InlineData(true, 5f, 0f, 0f, 0f, 2.8125f, 0f, 0f, 540f, 480f)]         // right edge: half height times aspect
    [InlineData(false, 60f, 0f, 0f, 0f, 0f, 5.7735027f, 0f, 270f, 0f)]      // perspective: tan 30 at distance 10
    [InlineData(false, 60f, 0f, 0f, 0f, 1f, -2f, 5f, float.NaN, float.NaN)]
    [InlineData(true, 4f, 10f, 20f, 0.5f, 1.5f, -1f, 3f, float.NaN, float.NaN)]
    [InlineData(false, 45f, -15f, 30f, 0.5f, -2f, 1f, 4f, float.NaN, float.NaN)]
    public void World_to_screen_and_screen_to_ray_agree(bool ortho, float sizeOrFov, float pitch, float yaw,
        float viewportWidth, float x, float y, float z, float expectX, float expectY)
    {
        // The aspect is 540 / 960 = 0.5625, so a half height of 5 gives a half width of 2.8125,
        // the x of the right-edge case.
        var world = new EngineWorld(new WorldOptions { ScreenWidth = 540, ScreenHeight = 960 });
        var obj = world.CreateObject("Camera");
        var cam = obj.AddComponent<Camera>();
        cam.Orthographic = ortho;
        if (ortho) cam.OrthographicSize = sizeOrFov; else cam.FieldOfView = sizeOrFov;
        // A width of 0 in the data means that the camera keeps its default viewport.
        if (viewportWidth > 0) cam.Viewport = new Rect(0.5f, 0.25f, viewportWidth, 0.5f);
        obj.Transform.Rotation = Transform.FromEuler(new Vector3(pitch, yaw, 0));
        // Backs the camera off along its own view direction, so it faces the origin from 10 units
        // away at any pitch or yaw.
        obj.Transform.Position = -10 * obj.Transform.Forward;
        var point = new Vector3(x, y, z);

        var screen = cam.WorldToScreenPoint(point);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        if (!float.IsNaN(expectX)) Assert.Equal(new Vector2(expectX, expectY), new Vector2(screen.X, screen.Y), new Near(0.01f));
        // Projects the point onto the ray; this is the distance along it as long as the direction
        // has length 1.
        var along = Vector3.Dot(point - ray.Origin, ray.Direction);
        Assert.True(along > 0, "the point lies in front of the camera");
        Assert.True(Vector3.Distance(ray.GetPoint(along), point) < 1e-3f, "the ray passes through the point");
        Assert.Equal(Vector3.Dot(point - obj.Transform.Position, obj.Transform.Forward), screen.Z, 3); // z is the depth in front
    }

    private sealed class Near(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values within a tolerance can still differ, so only a constant hash keeps equal pairs on
        /// equal codes.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
