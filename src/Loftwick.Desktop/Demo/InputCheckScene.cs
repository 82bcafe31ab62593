using System.Numerics;
using Loftwick.Engine;

namespace Loftwick.Desktop.Demo;

/// <summary>A plain screen that counts every click, key tap and action it is given: a check of the window's input.</summary>
public static class InputCheckScene
{
    public const string Name = "InputCheck";

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    public static void Build(World world)
    {
        world.Services.Get<Loftwick.Platform.DesktopActivity>()?.hideSplashView();
        var cam = world.CreateObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent(new Camera { Orthographic = true, OrthographicSize = 5, Background = new Color(0.16f, 0.22f, 0.36f) });
        world.CreateObject("Counter").AddComponent(new InputCheck());
    }
}
