/*
 * Builds the scene the widget tests start from: a seeded world, a headless host that steps it and
 * one canvas. Add puts a widget under the canvas unless a parent is given. Button goes through Add
 * and binds a handler that appends the button's name to the caller's list, so a test can read
 * which buttons were clicked and in what order.
 */
using System.Numerics;
using Loftwick.Engine.Core;
using Loftwick.Engine.Hosting;
using Loftwick.Engine.Runtime;
using Loftwick.Engine.Widgets;

namespace Loftwick.Engine.Tests.Widgets;

/// <summary>A world with one canvas and a headless host; widgets are added under the canvas by name.</summary>
internal sealed class WidgetFixture
{
    /// <summary>
    /// The default screen matches the 540 x 960 reference box, so one widget unit is one pixel.
    /// </summary>
    public WidgetFixture(int width = 540, int height = 960)
    {
        World = new EngineWorld(new WorldOptions { ScreenWidth = width, ScreenHeight = height, RandomSeed = 1 });
        Host = new HeadlessHost(World);
        CanvasObject = World.CreateObject("Canvas");
        Canvas = CanvasObject.AddComponent<UiCanvas>();
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public SceneObject CanvasObject { get; }
    public UiCanvas Canvas { get; }

    public T Add<T>(string name, Vector2 position, Vector2 size, SceneObject? parent = null,
        UiAnchor anchor = UiAnchor.Center, int depth = 0) where T : UiWidget, new()
    {
        var o = World.CreateObject(name, parent ?? CanvasObject);
        o.Transform.LocalPosition = new Vector3(position, 0);
        var w = o.AddComponent<T>();
        w.Size = size;
        w.Anchor = anchor;
        w.Depth = depth;
        return w;
    }

    public UiButton Button(string name, Vector2 position, Vector2 size, List<string> clicks, SceneObject? parent = null, int depth = 0)
    {
        var b = Add<UiButton>(name, position, size, parent, depth: depth);
        b.Bind(() => clicks.Add(name));
        return b;
    }
}
