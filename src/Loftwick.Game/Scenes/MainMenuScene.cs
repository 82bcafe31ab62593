using System.Numerics;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Physics;
using Loftwick.Game.Art;
using Loftwick.Game.Game;
using Loftwick.Game.Lang;
using Loftwick.Game.Progress;
using Loftwick.Game.Shell;

namespace Loftwick.Game.Scenes;

/// <summary>The level select: ten level tiles and the two bonus tiles between levels 4 and 5 and 7 and 8.</summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";

    /// <summary>Tile order on the screen, read row by row: a positive number is a level, a negative one a bonus level.</summary>
    public static readonly int[] Order = [1, 2, 3, 4, -1, 5, 6, 7, -2, 8, 9, 10];

    public const float UnitsSize = 16;

    public static void Build(World world)
    {
        var camObj = world.CreateObject("Main Camera");
        camObj.Tag = Tags.MainCamera;
        camObj.Transform.Position = new Vector3(0, 0, -10);
        camObj.AddComponent(new Camera { Background = new Color(0.38f, 0.66f, 0.98f) });
        camObj.AddComponent(new ViewFit { BoxWidth = 9, BoxHeight = UnitsSize });
        camObj.AddComponent(new camSet { UnitsSize = UnitsSize, constraint = Constraint.Portrait });

        // a level controller with no board: it loads the level arrays at creation, before the tiles start
        world.CreateObject(GamePlayManager.ObjectName).AddComponent(new GamePlayManager());

        var backdrop = world.CreateObject(WidgetKit.BackdropName);
        backdrop.Transform.Position = new Vector3(0, 0, 5);
        backdrop.Transform.LocalScale = new Vector3(9, 16, 1);
        backdrop.AddComponent(new MeshRenderer { Mesh = Mesh.Quad, Material = new Material(Color.White, UiArt.Atlas.Get("select_bg")) { Unlit = true } });
        backdrop.AddComponent<BackdropCover>();

        var screen = world.CreateObject("LevelScreen");
        screen.AddComponent(new LevelScreen());

        Text(world, LevelScreen.TitleName, "", new Vector3(0, 5.6f, -1), 0.8f, Color.White, maxWidth: 8.6f)
            .AddComponent(new LocalizedText { Key = "select.title" });

        var locked = new Material(Color.White, LevelTileArt.Locked);
        var open = new Material(Color.White, LevelTileArt.Open);
        var bonus = new Material(Color.White, LevelTileArt.Bonus);
        for (var i = 0; i < Order.Length; i++)
        {
            var n = Order[i];
            // four rows that leave the packs button a clear gap above it
            var pos = new Vector3(-2.6f + (i % 3) * 2.6f, 3.75f - (i / 3) * 2.4f, 0);
            var tile = world.CreateObject(n > 0 ? $"LevelBtn{n}" : $"UnlockBtn{-n}");
            tile.Transform.Position = pos;
            tile.Transform.LocalScale = new Vector3(2f, 2f, 0.5f);
            tile.AddComponent(new MeshRenderer { Mesh = Mesh.BevelledCube, Material = n > 0 ? open : bonus });
            tile.AddComponent(new BoxCollider());
            if (n > 0) tile.AddComponent(new LevelBtn { _level = n, LevelLock = locked, LevelUnLock = open });
            else tile.AddComponent(new UnlockBtn { _Unlocklevel = -n, LevelLock = locked });
            if (n > 0) TileStarsKit.AddTo(world, tile.Name + "Stars", pos, 2f, "Level" + n, () => GamePlayManager.LevelArray1[n - 1] == 1);
            else TileStarsKit.AddTo(world, tile.Name + "Stars", pos, 2f, "Unlock" + -n, () => GamePlayManager.UnlockArray1[-n - 1] == 1);
            if (n > 0) Text(world, tile.Name + "Label", n.ToString(), pos + new Vector3(0, 0.45f, -0.4f), 0.7f, Color.White);
            // on the tile where a level shows its number, not in the gap over the next row
            else Text(world, $"Unlock{-n}", "", pos + new Vector3(0, 0.5f, -0.4f), 0.42f, new Color(1f, 0.9f, 0.3f), maxWidth: 2f)
                .AddComponent(new LocalizedText { Key = "select.bonus" });
        }

        // the level packs, past the chain
        LevelScene.Button(world, "PacksButton", null, "select.packs", Color.FromHex("#F08A24"), new Vector3(0, -5.2f, -1), new Vector2(3.4f, 0.8f))
            .AddComponent(new SceneBtn { SceneName = PacksScene.Name });

        var back = world.CreateObject("BackButton");
        // clear of the banner strip along the bottom edge
        back.Transform.Position = new Vector3(0, -6.3f, -1);
        back.Transform.LocalScale = new Vector3(1.4f, 1.4f, 0.2f);
        back.AddComponent(new MeshRenderer { Mesh = Mesh.Quad, Material = new Material(Color.White, LevelTileArt.HomeIcon) { Unlit = true } });
        back.AddComponent(new BoxCollider());
        back.AddComponent(new SceneBtn { SceneName = "Home" });

        // the player's own levels, either side of the way home
        LevelScene.Button(world, "MakeLevelButton", null, "editor.make", Color.FromHex("#3FBF5A"), new Vector3(-2.85f, -6.3f, -1), new Vector2(2.9f, 0.9f))
            .AddComponent(new SceneBtn { SceneName = EditorScene.Name });
        LevelScene.Button(world, "MyLevelsButton", null, "editor.my_levels", Color.FromHex("#3C7FE0"), new Vector3(2.85f, -6.3f, -1), new Vector2(2.9f, 0.9f))
            .AddComponent(new SceneBtn { SceneName = MyLevelsScene.Name });
    }

    private static SceneObject Text(World world, string name, string text, Vector3 at, float size, Color color, float maxWidth = 0)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = at;
        o.AddComponent(new TextMesh { Text = text, CharacterSize = size, Color = color, Bold = true, MaxWidth = maxWidth });
        return o;
    }
}
