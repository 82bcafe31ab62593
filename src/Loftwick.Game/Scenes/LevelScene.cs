/*
 * Turns a scene name or a ready layout into a playable world. The entry by name loads the layout
 * first; if the file is malformed it builds a plain screen with a way home instead, and otherwise
 * it passes the layout on and starts recording when the scene belongs to a run. The entry by
 * layout computes one View and hands it to the camera, backdrop, floor, HUD and rocket builders,
 * so that they agree on the edges. Order matters in two places: the backdrop's SceneryFit must
 * exist before the floor adds to it, and the controller before the rocket is attached to it. The
 * remaining public methods forward to the board, HUD and template builders.
 */
using System.Numerics;
using Loftwick.Engine.Audio;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Logging;
using Loftwick.Engine.Physics;
using Loftwick.Game.Art;
using Loftwick.Game.Core;
using Loftwick.Game.Game;
using Loftwick.Game.Game.Board;
using Loftwick.Game.Game.Effects;
using Loftwick.Game.Levels;
using Loftwick.Game.Levels.Solver;
using Loftwick.Game.Progress;
using Loftwick.Game.Shell;

namespace Loftwick.Game.Scenes;

/// <summary>
/// Builds a level scene from its layout: sky, floor, the wall of blocks with dragons, the level controller
/// with its message template, score board, rocket with its slider and controls, camera and light.
/// One world unit is one block; the floor's top is y = 0 and the board is centred on x = 0.
/// </summary>
public static class LevelScene
{
    public const float CameraZ = -20f;
    /// <summary>
    /// Below the floor's top at y = 0 and above GroundBottom. The rocket's hint hangs 1.08 under
    /// it, at -2.73, so lowering the rail means lowering GroundBottom too.
    /// </summary>
    public const float RailY = -1.65f;
    public const float DragonSize = 0.8f;
    /// <summary>
    /// Leaves 0.04 between neighbouring columns; BuildBlock gives each block half of that, 0.02, as
    /// its pick margin.
    /// </summary>
    public const float BlockWidth = 0.96f;
    internal const float GroundBottom = -2.9f;
    /// <summary>
    /// Room kept above the board for the HUD. The title, its lowest line, is centred 3.75 under the
    /// view's top, so a taller HUD needs a larger value here.
    /// </summary>
    internal const float HudHeight = 4.4f;
    /// <summary>The share of the screen's height the bottom banner strip takes (50 of 960 pixels, with some air).</summary>
    internal const float BannerShare = 0.06f;

    /// <summary>
    /// Column 0 is leftmost and row 0 lies on the floor. In a board 7 wide, column 0 gives x = -3
    /// and column 6 gives x = 3; a width of 6 gives -2.5 to 2.5. The half added to the row puts a
    /// unit block's base on y = 0.
    /// </summary>
    public static Vector3 CellPosition(LevelLayout layout, int col, int row) =>
        new(col - (layout.Width - 1) / 2f, row + 0.5f, 0);

    public static void Build(World world, string sceneName)
    {
        LevelLayout layout;
        // Only a format error leads to the fallback screen; any other exception from loading goes
        // on to the caller.
        try { layout = LevelLibrary.Load(sceneName); }
        catch (LevelFormatException e)
        {
            Log.Error($"Level '{sceneName}' cannot be played: {e.Message}");
            BuildUnplayable(world, sceneName);
            return;
        }
        Build(world, layout);
        // Reached only once the level is built, so an unplayable file starts no recording. The
        // score passed is the one stored in the preferences at this moment.
        if (LevelLibrary.IsRunScene(sceneName))
            RunRecorder.Begin(world, sceneName, LevelLibrary.PathOf(sceneName), world.Prefs.GetInt(GamePlayManager.ScoreKey), RunResults.IsEmpty);
    }

    public static void Build(World world, LevelLayout layout)
    {
        // Uses the active scene's name, not the layout's, so a caller that builds from a layout
        // directly gets its history under whichever scene is active.
        TapHistory.Begin(world, world.Scenes.ActiveName);
        var view = ViewFor(world, layout);
        BuildCamera(world, view);
        BuildLight(world);
        var scenery = BuildBackdrop(world, view);
        BuildFloor(world, view, scenery);

        // One popup template serves the blocks and the dragons alike, so its prewarmed copies are
        // shared by the whole board.
        var popup = LevelTemplates.ScorePopupTemplate();
        world.Prewarm(popup, LevelTemplates.PrewarmedPopups);
        var controller = BuildController(world, layout);
        LevelBoardBuilder.BuildBoard(world, layout, popup);
        LevelHudBuilder.BuildHud(world, layout, view);
        LevelAdviceScene.Build(world, layout, view);
        // A layout without a rocket gives null here: no rail, button or hint is built and the
        // controller's Rocket is left unset.
        if (layout.Rocket is { } slider)
            controller.Rocket = LevelRocketBuilder.BuildRocket(world, layout, view, slider);
        var desk = world.CreateObject("DeskPlay");
        desk.AddComponent<GroupPreview>();
        desk.AddComponent(new PausePanel { Widgets = PausePanelWidgets.Build });
    }

    // ---- view ----------------------------------------------------------------------------------------------

    public readonly record struct View(float CenterY, float HalfWidth, float HalfHeight, float BoardHalfWidth, float BoardTop)
    {
        public float Top => CenterY + HalfHeight;
        public float Bottom => CenterY - HalfHeight;
    }

    /// <summary>What must stay in view: the board with a margin, from the soil under the rail up to the score.</summary>
    private static (float HalfWidth, float Top) BoxOf(LevelLayout layout) =>
        (Math.Max(layout.Width, 6) / 2f + 0.8f, layout.Height + 0.4f + HudHeight);

    private static View ViewFor(World world, LevelLayout layout)
    {
        // A board 5 wide and 6 high counts as 6 wide: the half width is 6 / 2 + 0.8 = 3.8 and the
        // top is 6 + 0.4 + 4.4 = 10.8.
        var (halfW, top) = BoxOf(layout);
        // The banner, shown from the home screen on, stays over the bottom edge in levels: keep the rocket's
        // button, rail and hint above it.
        var fit = LevelViewFit.For(world.Screen.Aspect, halfW, top, GroundBottom, BannerShare);
        // Keeps two sizes apart: the fitted view, which depends on the window's shape, and the box
        // the level needs, which does not. The rocket's button and hint are placed from the needed
        // box.
        return new View(fit.CenterY, fit.HalfWidth, fit.HalfHeight, halfW, top);
    }

    private static SceneObject BuildCamera(World world, View view)
    {
        var obj = world.CreateObject("Main Camera");
        obj.Tag = Tags.MainCamera;
        obj.Transform.Position = new Vector3(0, view.CenterY, CameraZ);
        var cam = obj.AddComponent<Camera>();
        cam.Orthographic = true;
        // Half the visible height in world units. The projection is orthographic, so z decides
        // what covers what but not how large it looks.
        cam.OrthographicSize = view.HalfHeight;
        cam.Background = Color.FromHex("#8CCBF5");
        obj.AddComponent<ShakeCamera>();
        // refits the camera whenever the window changes shape, keeping the board and the score on screen
        obj.AddComponent(new LevelViewFit { HalfWidth = view.BoardHalfWidth, Top = view.BoardTop, Bottom = GroundBottom, BannerShare = BannerShare });
        obj.AddComponent(new camSet());
        return obj;
    }

    private static void BuildLight(World world)
    {
        var obj = world.CreateObject("Light");
        // The light points right, down and towards +Z, that is away from the camera and onto the
        // faces the player sees.
        obj.Transform.Rotation = LookRotation(Vector3.Normalize(new Vector3(0.35f, -0.55f, 0.76f)));
        var light = obj.AddComponent<Light>();
        light.Intensity = 1.05f;
        light.Ambient = new Color(0.5f, 0.52f, 0.6f);
    }

    /// <summary>The rotation that turns +Z onto the direction.</summary>
    private static Quaternion LookRotation(Vector3 dir)
    {
        var axis = Vector3.Cross(Vector3.UnitZ, dir);
        // Rounding can push the dot product of two unit vectors just past 1, where Acos gives NaN;
        // the clamp prevents that.
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitZ, dir), -1, 1));
        // When the direction already lies along +Z the cross product is almost zero, and
        // normalizing it would give no usable axis, so no turn is made.
        return axis.LengthSquared() < 1e-8f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
    }

    private static SceneryFit BuildBackdrop(World world, View view)
    {
        var backdrop = world.CreateObject("Background");
        backdrop.AddComponent<Background>();
        var scenery = backdrop.AddComponent<SceneryFit>();
        var sky = world.CreateObject("Sky", backdrop);
        sky.Transform.Position = new Vector3(0, view.CenterY, 40);
        // 1.3 times the view's width and 1.2 times its height, so the sky reaches past every edge.
        sky.Transform.LocalScale = new Vector3(view.HalfWidth * 2.6f, view.HalfHeight * 2.4f, 1);
        sky.AddComponent(new MeshRenderer { Mesh = Mesh.Quad, Material = new Material(Color.White, GameTextures.Sky) { Unlit = true } });
        scenery.Sky = sky;

        var sun = ModelParts.Visual(world, "Sun", backdrop, Mesh.Sphere, new Material(Color.FromHex("#FFE27A")) { Unlit = true, Emission = Color.FromHex("#FFD040") });
        sun.Transform.Position = new Vector3(-view.HalfWidth * 0.6f, view.Top - 2.2f, 35);
        sun.Transform.LocalScale = new Vector3(1.8f, 1.8f, 1.8f);
        scenery.Sun = sun;

        // Seeded from the view's height, so the same view gets the same clouds each time. One
        // number is drawn per cloud; an extra draw in the loop would move the later ones.
        var rnd = new Random(view.HalfHeight.GetHashCode());
        for (var i = 0; i < 4; i++)
        {
            var cloud = ModelParts.Visual(world, "Cloud", backdrop, Mesh.Quad, new Material(Color.White, GameTextures.Cloud) { Unlit = true });
            // Clouds start at -1, -0.4, 0.2 and 0.8 of the half width. Odd ones hang 2.2 lower,
            // and each is one unit nearer the camera than the one before.
            cloud.Transform.Position = new Vector3(-view.HalfWidth + i * view.HalfWidth * 0.6f, view.Top - 3f - i % 2 * 2.2f - (float)rnd.NextDouble(), 30 - i);
            cloud.Transform.LocalScale = new Vector3(3.2f + i % 2, 1.6f + (i % 2) * 0.5f, 1);
            var drift = cloud.AddComponent<CloudDrift>();
            drift.Speed = 0.003f + 0.001f * i;
            // The 2.5 beyond the view's edge exceeds half the widest cloud, (3.2 + 1) / 2 = 2.1.
            drift.HalfSpan = view.HalfWidth + 2.5f;
            scenery.Clouds.Add(drift);
        }

        Color[] hills = { Color.FromHex("#7FCB6A"), Color.FromHex("#64B457"), Color.FromHex("#8AD873") };
        for (var i = 0; i < 3; i++)
        {
            var hill = ModelParts.Visual(world, "Hill", backdrop, Mesh.Sphere, new Material(hills[i]));
            // The three hills stand at the left edge, the centre and the right edge, with the
            // middle one taller: 6 against 4.5.
            hill.Transform.Position = new Vector3(-view.HalfWidth + i * view.HalfWidth, -1.4f, 20 + i);
            hill.Transform.LocalScale = new Vector3(view.HalfWidth * 1.5f, 4.5f + i % 2 * 1.5f, 2);
        }
        return scenery;
    }

    private static void BuildFloor(World world, View view, SceneryFit scenery)
    {
        var floor = world.CreateObject("Floor");
        floor.Tag = Dragon.FloorTag;
        // One unit thick and centred at -0.5, which puts its top at y = 0, where row 0 rests.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.Transform.LocalScale = new Vector3(view.HalfWidth * 2 + 2, 1, 1.6f);
        floor.AddComponent(new MeshRenderer { Mesh = Mesh.Cube, Material = new Material(Color.White, GameTextures.Grass) });
        floor.AddComponent(new BoxCollider { Friction = 0.5f });

        var dirt = world.CreateObject("Ground");
        // Six units high around -4, so it spans -7 to -1 and begins level with the floor's
        // underside.
        dirt.Transform.Position = new Vector3(0, -4f, 1.5f);
        dirt.Transform.LocalScale = new Vector3(view.HalfWidth * 2 + 2, 6, 1);
        dirt.AddComponent(new MeshRenderer { Mesh = Mesh.Cube, Material = new Material(Color.White, GameTextures.Dirt) });
        // Completes the SceneryFit that BuildBackdrop returned with only sky, sun and clouds set.
        scenery.Lawn = floor;
        scenery.Soil = dirt;
    }

    // ---- controller and its message -------------------------------------------------------------------------

    private static GamePlayManager BuildController(World world, LevelLayout layout)
    {
        var obj = world.CreateObject(GamePlayManager.ObjectName);
        // Half the board's height plus 0.5, but at least 3: a board 4 high gives 3, one 8 high
        // gives 4.5.
        obj.Transform.Position = new Vector3(0, Math.Max(layout.Height / 2f + 0.5f, 3f), 0);
        obj.AddComponent(new AudioSource { Loop = true });
        // Set on the type, not on this instance, so it applies to every GamePlayManager.
        GamePlayManager.Chain = LevelChainLink.Instance;
        var gm = obj.AddComponent<GamePlayManager>();
        gm._backgroundMusic = GameSounds.Music(layout.Music);
        gm._msgTemplate = LevelTemplates.MessageTemplate();
        gm.Layout = layout;
        // the stars it rates are only shown: a proof's replay changes nothing by leaving the search out
        gm.FewestSearch = ProofReplay.Active ? null : FewestTaps.Start(layout);
        return gm;
    }

    // ---- the builders' entry points, kept here for the scenes, tests and benches that build pieces alone ------

    public const int PrewarmedPerTemplate = LevelTemplates.PrewarmedPerTemplate;
    public const int PrewarmedPopups = LevelTemplates.PrewarmedPopups;
    public const int PrewarmedSaves = LevelTemplates.PrewarmedSaves;

    public static Template MessageTemplate() => LevelTemplates.MessageTemplate();

    public static Template ScorePopupTemplate() => LevelTemplates.ScorePopupTemplate();

    /// <summary>
    /// Each call makes a new template. To share prewarmed effects, keep the returned one, as
    /// BuildBoard does with one per block letter.
    /// </summary>
    public static Template PopTemplate(BlockKind kind) => LevelTemplates.PopTemplate(kind);

    public static SceneObject Button(World w, string name, SceneObject? parent, string labelKey, Color color, Vector3 localPos, Vector2 size, Texture? icon = null) =>
        LevelTemplates.Button(w, name, parent, labelKey, color, localPos, size, icon);

    public static SceneObject BuildBlock(World world, SceneObject? parent, string name, BlockKind kind, Vector3 pos, Template? pop, Template? popup) =>
        LevelBoardBuilder.BuildBlock(world, parent, name, kind, pos, pop, popup);

    public static SceneObject BuildDragon(World world, SceneObject? parent, string name, Vector3 pos, int index, Template? saved, Template? popup) =>
        LevelBoardBuilder.BuildDragon(world, parent, name, pos, index, saved, popup);

    /// <summary>
    /// Lower-cases the title and joins its runs of ASCII letters and digits with underscores:
    /// "Dragon's Den!" becomes "level_title.dragon_s_den".
    /// </summary>
    public static string TitleKey(string title) => LevelHudBuilder.TitleKey(title);

    public static string TitleOf(LevelLayout layout) => LevelHudBuilder.TitleOf(layout);

    // ---- a level whose file cannot be used ----------------------------------------------------------------

    private static void BuildUnplayable(World world, string sceneName)
    {
        // The normal build has not run at this point, so this screen needs a camera of its own.
        var cam = world.CreateObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.Transform.Position = new Vector3(0, 0, CameraZ);
        cam.AddComponent(new Camera { Orthographic = true, OrthographicSize = 8 });
        var text = world.CreateObject("Message");
        text.AddComponent(new TextMesh { Text = $"{sceneName} could not be loaded.", CharacterSize = 0.5f, Color = Color.White });
        // Created before the button because its Home method is the button's action.
        var screen = world.CreateObject("UnplayableLevel").AddComponent(new UnplayableLevel());
        var canvas = WidgetKit.Canvas(world, "UnplayableCanvas");
        WidgetKit.Button(world, canvas, "UnplayableHome", "btn_blue", 300, 84, 0, -120, screen.Home, "pause.home", 32);
    }
}
