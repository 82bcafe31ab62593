using System.Numerics;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Physics;
using Loftwick.Engine.Widgets;
using Loftwick.Game.Art;
using Loftwick.Game.Progress;
using Loftwick.Game.Shell;

namespace Loftwick.Game.Scenes;

/// <summary>Places the in-level buttons (replay, home, sound, quit) along the top of a level's view.</summary>
public static class LevelButtons
{
    public const float ButtonSize = 0.95f;

    /// <summary>The corner buttons' size in pixels of the 540 x 960 layout: the same on screen in every level.</summary>
    public const float CornerButtonPixels = 62;

    public static void AddTo(World world)
    {
        Button(world, "ReplayButton", LevelTileArt.Replay, new Vector2(0, 1), new Vector2(46, -53)).AddComponent(new ReplayLvlBtn());
        Button(world, "HomeButton", LevelTileArt.HomeIcon, new Vector2(0, 1), new Vector2(121, -53)).AddComponent(new HomeBtn());
        Button(world, "QuitButton", LevelTileArt.Quit, new Vector2(1, 1), new Vector2(-121, -53)).AddComponent(new QuitBtn());
        var sound = Button(world, "SoundButton", null, new Vector2(1, 1), new Vector2(-46, -53));
        sound.AddComponent(new SoundBtn());

        // The sound state shows on a widget sprite named "Sound" kept over the button.
        var canvas = world.CreateObject("LevelCanvas");
        canvas.AddComponent(new UiCanvas { Order = 5 });
        var sprite = world.CreateObject(SoundBtn.WidgetName, canvas);
        sprite.AddComponent(new UiSprite { Atlas = UiArt.Atlas, SpriteName = Home.IsSoundActive ? Home.SoundOnSprite : Home.SoundOffSprite, Size = new Vector2(64, 64) });
        sprite.AddComponent(new WidgetOverObject { Target = sound });
    }

    /// <summary>A round home button inside the end-of-level message.</summary>
    public static SceneObject AddMessageHome(SceneObject message, Vector3 localPosition)
    {
        var o = message.World.CreateObject("MsgHomeButton", message);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalScale = new Vector3(ButtonSize, ButtonSize, 0.2f);
        o.AddComponent(new MeshRenderer { Mesh = Mesh.Quad, Material = new Material(Color.White, LevelTileArt.HomeIcon) { Unlit = true } });
        o.AddComponent(new BoxCollider());
        o.AddComponent(new HomeBtn());
        return o;
    }

    private static SceneObject Button(World world, string name, Texture? picture, Vector2 corner, Vector2 pixelOffset)
    {
        var o = world.CreateObject(name);
        // Start at the anchor's depth: a collider left at the origin until the anchor places it would
        // overlap the wall in the first physics step and shove the blocks apart.
        o.Transform.Position = new Vector3(0, 0, -2);
        o.Transform.LocalScale = new Vector3(ButtonSize, ButtonSize, 0.2f);
        if (picture != null)
            o.AddComponent(new MeshRenderer { Mesh = Mesh.Quad, Material = new Material(Color.White, picture) { Unlit = true } });
        o.AddComponent(new BoxCollider());
        // in front of the score panel, behind the end-of-level message
        o.AddComponent(new ScreenAnchor { ViewportPoint = corner, Offset = pixelOffset, PixelSize = CornerButtonPixels, Z = -4.2f });
        return o;
    }
}
