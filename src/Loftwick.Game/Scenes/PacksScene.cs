/*
 * Builds the pack select and a level select for each pack. Register ties scene names to builders,
 * and both builders start with Frame, which lays down the camera, backdrop and way back. Captions,
 * star totals and padlocks are read from the world's prefs once, while a screen is built. The
 * tiles instead hold an IsOpen callback that reads the prefs anew at each call, so the text can
 * lag behind a tile until the scene is built again.
 */
using System.Numerics;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Physics;
using Loftwick.Game.Art;
using Loftwick.Game.Lang;
using Loftwick.Game.Levels;
using Loftwick.Game.Progress;
using Loftwick.Game.Shell;

namespace Loftwick.Game.Scenes;

/// <summary>
/// The pack select (one tile a pack, with its stars or, locked, what opens it) and each pack's own select
/// screen (a tile a level, with its stars), reached from the level select.
/// </summary>
public static class PacksScene
{
    public const string Name = "Packs";

    /// <summary>
    /// World units from top to bottom, so y runs from -8 to 8 around the camera. The backdrop's 9
    /// by 16 scale and the tile positions are written out separately and must be changed along with
    /// it.
    /// </summary>
    public const float UnitsSize = 16;

    /// <summary>The line over a tapped locked level tile that says what opens it.</summary>
    public const string NoteName = "PackLockNote";

    public static void Register(SceneManager scenes)
    {
        scenes.Register(Name, Build);
        for (var p = 1; p <= LevelPacks.Count; p++)
        {
            // A for loop has one variable for all its passes, and the builder runs later. Without
            // this copy, each pack's scene would be built with the value p has after the loop,
            // Count + 1.
            var pack = p;
            // The name must come from ScreenOf, as the pack tiles take their Target from the same
            // call.
            scenes.Register(PackProgress.ScreenOf(pack), w => BuildPack(w, pack));
        }
    }

    public static void Build(World world)
    {
        Frame(world, MainMenuScene.Name);
        Text(world, "PacksTitle", Texts.Get("packs.title"), new Vector3(0, 5.6f, -1), 0.8f, Color.White, 8.6f);
        var prefs = world.Prefs;
        var open = new Material(Color.White, LevelTileArt.Open);
        // the level tiles' padlock would stretch over a wide tile: a greyed tile, its padlock beside the text
        var locked = new Material(new Color(0.62f, 0.64f, 0.72f), LevelTileArt.Open);
        for (var p = 1; p <= LevelPacks.Count; p++)
        {
            // Copied because the IsOpen callback below outlives this pass of the loop.
            var pack = p;
            var isOpen = PackProgress.IsOpen(prefs, pack);
            // Packs 1, 2 and 3 land at y 3.1, -0.1 and -3.3, with 0.6 between tiles 2.6 high. A
            // fourth would land at -6.5, over the back button at -6.3.
            var pos = new Vector3(0, 3.1f - (p - 1) * 3.2f, 0);
            var tile = world.CreateObject($"PackBtn{p}");
            tile.Transform.Position = pos;
            tile.Transform.LocalScale = new Vector3(7f, 2.6f, 0.5f);
            tile.AddComponent(new MeshRenderer { Mesh = Mesh.BevelledCube, Material = open });
            tile.AddComponent(new BoxCollider());
            tile.AddComponent(new PackTileBtn { Target = PackProgress.ScreenOf(pack), IsOpen = () => PackProgress.IsOpen(world.Prefs, pack), Locked = locked, Open = open });
            // Text sits at z -0.4, nearer the camera at z -10 than the tile, or the tile would
            // hide it.
            Text(world, $"PackName{p}", Texts.Format("packs.name", p), pos + new Vector3(0, 0.55f, -0.4f), 0.7f, Color.White, 6.6f);
            if (isOpen)
            {
                Star(world, $"PackStar{p}", pos + new Vector3(-1.1f, -0.5f, -0.4f), 0.75f);
                Text(world, $"PackStars{p}", $"{PackProgress.Stars(prefs, pack)} / {PackProgress.MostStars}", pos + new Vector3(0.35f, -0.5f, -0.4f), 0.55f, Color.White, 4f);
            }
            else
            {
                var padlock = ModelParts.Visual(world, $"PackPadlock{p}", null, Mesh.Quad, new Material(Color.White, UiArt.Atlas.Get("lock")) { Unlit = true });
                padlock.Transform.Position = pos + new Vector3(-2.7f, 0.1f, -0.4f);
                padlock.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1);
                // Pack 1 has no pack before it, so its text names no star count. Pack 2's text is
                // given StarsToOpenNext and the number 1, the pack whose stars count.
                var why = pack == 1 ? Texts.Get("packs.after_chain") : Texts.Format("packs.after_stars", PackProgress.StarsToOpenNext, pack - 1);
                Text(world, $"PackLock{p}", why, pos + new Vector3(0.4f, -0.5f, -0.4f), 0.36f, Color.White, 5.2f);
            }
        }
    }

    /// <summary>
    /// The pack number starts at 1, as Register passes it. The back button leads to the pack
    /// select, not to the main menu.
    /// </summary>
    public static void BuildPack(World world, int pack)
    {
        Frame(world, Name);
        var prefs = world.Prefs;
        Text(world, "PackTitle", Texts.Format("packs.name", pack), new Vector3(0, 5.7f, -1), 0.8f, Color.White, 8.6f);
        Star(world, "PackTitleStar", new Vector3(-0.9f, 4.85f, -1), 0.6f);
        Text(world, "PackTotal", $"{PackProgress.Stars(prefs, pack)} / {PackProgress.MostStars}", new Vector3(0.35f, 4.85f, -1), 0.5f, Color.White, 4f);
        var open = new Material(Color.White, LevelTileArt.Open);
        var locked = new Material(Color.White, LevelTileArt.Locked);
        var levels = LevelPacks.Levels(pack);
        // One empty note serves all the tiles: each PackTileBtn below gets this same TextMesh. The
        // lookup cannot give null, since Text has just added the component.
        var note = Text(world, NoteName, "", Vector3.Zero, 0.36f, new Color(1f, 0.93f, 0.45f), 4.4f).GetComponent<TextMesh>()!;
        for (var i = 0; i < levels.Count; i++)
        {
            // The level's scene name is at once the tile's target, the key for its stars and the
            // key for whether it is open. Declared inside the loop, it is a separate variable for
            // each callback.
            var scene = levels[i];
            // Four to a row, using whole-number division for the row: i = 5 is column 1, row 1, so
            // x is -1 and y is 1.5. The steps of 2 and 2.05 leave gaps of 0.25 and 0.3 between
            // tiles 1.75 wide.
            var pos = new Vector3(-3f + (i % 4) * 2f, 3.55f - (i / 4) * 2.05f, 0);
            var tile = world.CreateObject($"PackLevelBtn{i + 1}");
            tile.Transform.Position = pos;
            tile.Transform.LocalScale = new Vector3(1.75f, 1.75f, 0.5f);
            tile.AddComponent(new MeshRenderer { Mesh = Mesh.BevelledCube, Material = open });
            tile.AddComponent(new BoxCollider());
            tile.AddComponent(new PackTileBtn { Target = scene, IsOpen = () => PackProgress.IsLevelOpen(world.Prefs, scene), Locked = locked, Open = open, LockedNoteKey = "packs.after_level", Note = note });
            // The stars get the same open test as the tile, so the two cannot disagree about a
            // level.
            TileStarsKit.AddTo(world, tile.Name + "Stars", pos, 1.75f, scene, () => PackProgress.IsLevelOpen(world.Prefs, scene));
            // Tiles are numbered from 1 within the pack, while i starts at 0.
            Text(world, tile.Name + "Label", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), pos + new Vector3(0, 0.38f, -0.4f), 0.6f, Color.White);
        }
    }

    /// <summary>Camera, backdrop, back key and the back button of every pack screen.</summary>
    private static void Frame(World world, string backTo)
    {
        var camObj = world.CreateObject("Main Camera");
        camObj.Tag = Tags.MainCamera;
        camObj.Transform.Position = new Vector3(0, 0, -10);
        camObj.AddComponent(new Camera { Background = new Color(0.38f, 0.66f, 0.98f) });
        camObj.AddComponent(new ViewFit { BoxWidth = 9, BoxHeight = UnitsSize });
        camObj.AddComponent(new camSet { UnitsSize = UnitsSize, constraint = Constraint.Portrait });

        var backdrop = world.CreateObject(WidgetKit.BackdropName);
        backdrop.Transform.Position = new Vector3(0, 0, 5);
        backdrop.Transform.LocalScale = new Vector3(9, 16, 1);
        backdrop.AddComponent(new MeshRenderer { Mesh = Mesh.Quad, Material = new Material(Color.White, UiArt.Atlas.Get("select_bg")) { Unlit = true } });
        backdrop.AddComponent<BackdropCover>();

        // Gets the same destination as the back button below, so both ways of leaving agree.
        world.CreateObject("PackScreen").AddComponent(new PackScreen { BackTo = backTo });

        var back = world.CreateObject("BackButton");
        back.Transform.Position = new Vector3(0, -6.3f, -1);
        back.Transform.LocalScale = new Vector3(1.4f, 1.4f, 0.2f);
        back.AddComponent(new MeshRenderer { Mesh = Mesh.Quad, Material = new Material(Color.White, UiArt.Atlas.Get("btn_back")) { Unlit = true } });
        back.AddComponent(new BoxCollider());
        back.AddComponent(new SceneBtn { SceneName = backTo });
    }

    private static void Star(World world, string name, Vector3 at, float size)
    {
        var star = ModelParts.Visual(world, name, null, Mesh.Quad, new Material(Color.White, GameTextures.StarFull) { Unlit = true });
        star.Transform.Position = at;
        star.Transform.LocalScale = new Vector3(size, size, 1);
    }

    /// <summary>
    /// Returns the object so that a caller can reach its TextMesh, as BuildPack does for the note.
    /// The outline keeps white text readable over bright tiles and backdrop.
    /// </summary>
    private static SceneObject Text(World world, string name, string text, Vector3 at, float size, Color color, float maxWidth = 0)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = at;
        o.AddComponent(new TextMesh { Text = text, CharacterSize = size, Color = color, Bold = true, MaxWidth = maxWidth, Outline = new Color(0.1f, 0.2f, 0.4f, 0.9f) });
        return o;
    }
}
