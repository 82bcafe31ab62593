using System.Globalization;
using System.Numerics;
using Loftwick.Engine.Audio;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Interaction;
using Loftwick.Engine.Logging;
using Loftwick.Engine.Physics;
using Loftwick.Game.Art;
using Loftwick.Game.Core;
using Loftwick.Game.Game;
using Loftwick.Game.Game.Board;
using Loftwick.Game.Game.Effects;
using Loftwick.Game.Game.Hud;
using Loftwick.Game.Lang;
using Loftwick.Game.Levels;
using Loftwick.Game.Levels.Daily;
using Loftwick.Game.Levels.Editor;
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
    public const float RailY = -1.65f;
    public const float DragonSize = 0.8f;
    public const float BlockWidth = 0.96f;
    private const float GroundBottom = -2.9f;
    private const float HudHeight = 4.4f;
    /// <summary>The share of the screen's height the bottom banner strip takes (50 of 960 pixels, with some air).</summary>
    private const float BannerShare = 0.06f;

    public static Vector3 CellPosition(LevelLayout layout, int col, int row) =>
        new(col - (layout.Width - 1) / 2f, row + 0.5f, 0);

    public static void Build(World world, string sceneName)
    {
        LevelLayout layout;
        try { layout = LevelLibrary.Load(sceneName); }
        catch (LevelFormatException e)
        {
            Log.Error($"Level '{sceneName}' cannot be played: {e.Message}");
            BuildUnplayable(world, sceneName);
            return;
        }
        Build(world, layout);
        if (LevelLibrary.IsRunScene(sceneName))
            RunRecorder.Begin(world, sceneName, LevelLibrary.PathOf(sceneName), world.Prefs.GetInt(GamePlayManager.ScoreKey), RunResults.IsEmpty);
    }

    public static void Build(World world, LevelLayout layout)
    {
        TapHistory.Begin(world, world.Scenes.ActiveName);
        var view = ViewFor(world, layout);
        BuildCamera(world, view);
        BuildLight(world);
        var scenery = BuildBackdrop(world, view);
        BuildFloor(world, view, scenery);

        var popup = ScorePopupTemplate();
        world.Prewarm(popup, PrewarmedPopups);
        var controller = BuildController(world, layout);
        BuildBoard(world, layout, popup);
        BuildHud(world, layout, view);
        LevelAdviceScene.Build(world, layout, view);
        if (layout.Rocket is { } slider)
            controller.Rocket = BuildRocket(world, layout, view, slider);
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
        var (halfW, top) = BoxOf(layout);
        // The banner, shown from the home screen on, stays over the bottom edge in levels: keep the rocket's
        // button, rail and hint above it.
        var fit = LevelViewFit.For(world.Screen.Aspect, halfW, top, GroundBottom, BannerShare);
        return new View(fit.CenterY, fit.HalfWidth, fit.HalfHeight, halfW, top);
    }

    private static SceneObject BuildCamera(World world, View view)
    {
        var obj = world.CreateObject("Main Camera");
        obj.Tag = Tags.MainCamera;
        obj.Transform.Position = new Vector3(0, view.CenterY, CameraZ);
        var cam = obj.AddComponent<Camera>();
        cam.Orthographic = true;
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
        obj.Transform.Rotation = LookRotation(Vector3.Normalize(new Vector3(0.35f, -0.55f, 0.76f)));
        var light = obj.AddComponent<Light>();
        light.Intensity = 1.05f;
        light.Ambient = new Color(0.5f, 0.52f, 0.6f);
    }

    /// <summary>The rotation that turns +Z onto the direction.</summary>
    private static Quaternion LookRotation(Vector3 dir)
    {
        var axis = Vector3.Cross(Vector3.UnitZ, dir);
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitZ, dir), -1, 1));
        return axis.LengthSquared() < 1e-8f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
    }

    private static SceneryFit BuildBackdrop(World world, View view)
    {
        var backdrop = world.CreateObject("Background");
        backdrop.AddComponent<Background>();
        var scenery = backdrop.AddComponent<SceneryFit>();
        var sky = world.CreateObject("Sky", backdrop);
        sky.Transform.Position = new Vector3(0, view.CenterY, 40);
        sky.Transform.LocalScale = new Vector3(view.HalfWidth * 2.6f, view.HalfHeight * 2.4f, 1);
        sky.AddComponent(new MeshRenderer { Mesh = Mesh.Quad, Material = new Material(Color.White, GameTextures.Sky) { Unlit = true } });
        scenery.Sky = sky;

        var sun = ModelParts.Visual(world, "Sun", backdrop, Mesh.Sphere, new Material(Color.FromHex("#FFE27A")) { Unlit = true, Emission = Color.FromHex("#FFD040") });
        sun.Transform.Position = new Vector3(-view.HalfWidth * 0.6f, view.Top - 2.2f, 35);
        sun.Transform.LocalScale = new Vector3(1.8f, 1.8f, 1.8f);
        scenery.Sun = sun;

        var rnd = new Random(view.HalfHeight.GetHashCode());
        for (var i = 0; i < 4; i++)
        {
            var cloud = ModelParts.Visual(world, "Cloud", backdrop, Mesh.Quad, new Material(Color.White, GameTextures.Cloud) { Unlit = true });
            cloud.Transform.Position = new Vector3(-view.HalfWidth + i * view.HalfWidth * 0.6f, view.Top - 3f - i % 2 * 2.2f - (float)rnd.NextDouble(), 30 - i);
            cloud.Transform.LocalScale = new Vector3(3.2f + i % 2, 1.6f + (i % 2) * 0.5f, 1);
            var drift = cloud.AddComponent<CloudDrift>();
            drift.Speed = 0.003f + 0.001f * i;
            drift.HalfSpan = view.HalfWidth + 2.5f;
            scenery.Clouds.Add(drift);
        }

        Color[] hills = { Color.FromHex("#7FCB6A"), Color.FromHex("#64B457"), Color.FromHex("#8AD873") };
        for (var i = 0; i < 3; i++)
        {
            var hill = ModelParts.Visual(world, "Hill", backdrop, Mesh.Sphere, new Material(hills[i]));
            hill.Transform.Position = new Vector3(-view.HalfWidth + i * view.HalfWidth, -1.4f, 20 + i);
            hill.Transform.LocalScale = new Vector3(view.HalfWidth * 1.5f, 4.5f + i % 2 * 1.5f, 2);
        }
        return scenery;
    }

    private static void BuildFloor(World world, View view, SceneryFit scenery)
    {
        var floor = world.CreateObject("Floor");
        floor.Tag = Dragon.FloorTag;
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.Transform.LocalScale = new Vector3(view.HalfWidth * 2 + 2, 1, 1.6f);
        floor.AddComponent(new MeshRenderer { Mesh = Mesh.Cube, Material = new Material(Color.White, GameTextures.Grass) });
        floor.AddComponent(new BoxCollider { Friction = 0.5f });

        var dirt = world.CreateObject("Ground");
        dirt.Transform.Position = new Vector3(0, -4f, 1.5f);
        dirt.Transform.LocalScale = new Vector3(view.HalfWidth * 2 + 2, 6, 1);
        dirt.AddComponent(new MeshRenderer { Mesh = Mesh.Cube, Material = new Material(Color.White, GameTextures.Dirt) });
        scenery.Lawn = floor;
        scenery.Soil = dirt;
    }

    // ---- controller and its message -------------------------------------------------------------------------

    private static GamePlayManager BuildController(World world, LevelLayout layout)
    {
        var obj = world.CreateObject("GamePlayManager");
        obj.Transform.Position = new Vector3(0, Math.Max(layout.Height / 2f + 0.5f, 3f), 0);
        obj.AddComponent(new AudioSource { Loop = true });
        GamePlayManager.Chain = LevelChainLink.Instance;
        var gm = obj.AddComponent<GamePlayManager>();
        gm._backgroundMusic = GameSounds.Music(layout.Music);
        gm._msgTemplate = MessageTemplate();
        gm.Layout = layout;
        // the stars it rates are only shown: a proof's replay changes nothing by leaving the search out
        gm.FewestSearch = ProofReplay.Active ? null : FewestTaps.Start(layout);
        return gm;
    }

    public static Template MessageTemplate() => new("EndLvlMsg", w =>
    {
        var root = w.CreateObject("EndLvlMsg");
        root.AddComponent(new TextMesh { CharacterSize = 0.72f, Bold = true, Color = Color.White, Outline = new Color(0, 0, 0, 0.8f), MaxWidth = 6.2f });
        root.AddComponent<AudioSource>();
        var msg = root.AddComponent<EndLvlMsg>();
        msg._levelComplete = GameSounds.Success;
        msg._levelFailed = GameSounds.Failure;

        var panel = ModelParts.Visual(w, "Panel", root, Mesh.Quad, new Material(Color.White, GameTextures.Panel) { Unlit = true });
        panel.Transform.LocalPosition = new Vector3(0, -0.5f, 0.3f);
        panel.Transform.LocalScale = new Vector3(6.6f, 4.4f, 1);
        // The panel takes the taps that land on it, so a tap on the message never pops blocks hidden behind
        // it. It floats far in front of the wall, so it never collides and the board's rays never meet it.
        panel.Layer = Layers.Default;
        panel.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 0.1f) });

        var next = Button(w, "NextLevelBtn", root, "level.next", Color.FromHex("#3FBF5A"), new Vector3(0, -1.75f, -0.3f), new Vector2(3f, 1f));
        var restart = Button(w, "RestartLevelBtn", root, "level.retry", Color.FromHex("#F08A24"), new Vector3(0, -1.75f, -0.3f), new Vector2(3f, 1f));
        msg.NextLevelBtn = next;
        msg.RestartLevelBtn = restart;
        AttachMessageButtons(root, next, restart);
        AddCelebration(w, root);
        return root;
    });

    /// <summary>The win's stars over the title and its figures under it, hidden until a win shows them.</summary>
    private static void AddCelebration(World w, SceneObject message)
    {
        var group = w.CreateObject("WinCelebration", message);
        var celebration = group.AddComponent<WinCelebration>();
        var stars = new SceneObject[LevelStars.Most];
        for (var i = 0; i < stars.Length; i++)
        {
            var holder = w.CreateObject($"WinStar{i + 1}", group);
            // the middle star a little higher and larger, as on a podium
            holder.Transform.LocalPosition = new Vector3((i - 1) * 1.15f, i == 1 ? 1.12f : 0.98f, -0.1f);
            var size = i == 1 ? 1.05f : 0.85f;
            var star = ModelParts.Visual(w, "Star", holder, Mesh.Quad, new Material(Color.White, GameTextures.StarEmpty) { Unlit = true });
            star.Transform.LocalScale = new Vector3(size, size, 1);
            stars[i] = holder;
        }
        celebration.Stars = stars;
        celebration.Details = Line(w, group, "WinDetails", -0.62f, Color.White);
        celebration.Reward = Line(w, group, "WinReward", -0.98f, Color.FromHex("#FFE45C"));
        group.SetActive(false);
    }

    private static TextMesh Line(World w, SceneObject parent, string name, float y, Color color)
    {
        var o = w.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(0, y, -0.05f);
        return o.AddComponent(new TextMesh { CharacterSize = 0.3f, Bold = true, Color = color, Outline = new Color(0, 0, 0, 0.8f), MaxWidth = 6.2f });
    }

    private static void AttachMessageButtons(SceneObject message, SceneObject next, SceneObject restart)
    {
        next.AddComponent<NextLvlBtn>();
        restart.AddComponent<RestartBtn>();
        // Enter presses Next or Retry at once; R restarts and Escape goes home from the message
        next.AddComponent<DefaultButton>();
        restart.AddComponent<DefaultButton>();
        // a way home from the message, beside the next / retry button
        next.Transform.LocalPosition += new System.Numerics.Vector3(0.75f, 0, 0);
        restart.Transform.LocalPosition += new System.Numerics.Vector3(0.75f, 0, 0);
        var home = LevelButtons.AddMessageHome(message, new System.Numerics.Vector3(-1.85f, -1.75f, -0.3f));
        message.AddComponent(new EndMsgKeys { Next = next, Retry = restart, Home = home });
    }

    /// <summary>A 3D button: a bevelled plate with a label (a text key), a collider to tap, and growth under the pointer.</summary>
    public static SceneObject Button(World w, string name, SceneObject? parent, string labelKey, Color color, Vector3 localPos, Vector2 size, Texture? icon = null)
    {
        var root = w.CreateObject(name, parent);
        root.Transform.LocalPosition = localPos;
        root.AddComponent(new BoxCollider { Size = new Vector3(size.X, size.Y, 0.4f) });
        root.AddComponent(new AudioSource { Clip = GameSounds.Click });
        root.AddComponent<BtnHover>();
        ButtonModel.AddTo(w, root, labelKey, color, size, icon);
        return root;
    }

    // ---- board ---------------------------------------------------------------------------------------------

    /// <summary>Pop effects and popups of one kind alive at once in quick play (each lives a second): built while the level loads.</summary>
    public const int PrewarmedPerTemplate = 3;

    /// <summary>Score popups come from every pop and every saved dragon: quick taps keep up to six alive.</summary>
    public const int PrewarmedPopups = 6;

    /// <summary>Saved-dragon effects built ahead, at most: one per dragon of the level.</summary>
    public const int PrewarmedSaves = 8;

    public static Template ScorePopupTemplate() => new("ScoreAddition", w =>
    {
        var root = w.CreateObject("ScoreAddition");
        root.AddComponent<ScoreAdditionTxt>();
        var text = w.CreateObject("Text", root);
        text.Transform.LocalPosition = new Vector3(0, 0.3f, -3f);
        text.AddComponent(new TextMesh { Text = "+500", CharacterSize = 0.6f, Bold = true, Color = Color.FromHex("#FFE45C"), Outline = new Color(0.3f, 0.1f, 0, 0.9f) });
        root.AddComponent(new PopupStagger { Text = text });
        root.AddComponent(new RiseFade { MessageFade = 0.1f });
        return root;
    }, pooled: true);

    public static Template PopTemplate(BlockKind kind) => new("Pop" + kind.Tag, w =>
    {
        var root = w.CreateObject("PopEffect");
        root.AddComponent<PopEffect>();
        root.AddComponent<PopBurst>();
        root.AddComponent(new AudioSource { Clip = GameSounds.Pop, PlayOnStart = true });
        var glow = ModelParts.Visual(w, "Glow", root, Mesh.Quad, new Material(kind.Paint.WithAlpha(0.8f), GameTextures.Glow) { Unlit = true });
        glow.Transform.LocalPosition = new Vector3(0, 0, -1.2f);
        var shard = new Material(kind.Paint) { Emission = kind.Paint * 0.3f };
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8;
            var piece = ModelParts.Visual(w, "Shard", root, Mesh.BevelledCube, shard);
            piece.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 0.25f, MathF.Sin(a) * 0.25f, -1.3f);
            piece.Transform.LocalScale = new Vector3(0.26f, 0.26f, 0.26f);
        }
        return root;
    }, pooled: true);

    private static Template SavedTemplate() => new("DragonSaved", w =>
    {
        var root = w.CreateObject("DragonSavedEffect");
        root.AddComponent<DragonSavedEffect>();
        root.AddComponent(new AudioSource { Clip = GameSounds.Save, PlayOnStart = true });
        var glow = ModelParts.Visual(w, "Glow", root, Mesh.Quad, new Material(Color.FromHex("#FFF3A0").WithAlpha(0.9f), GameTextures.Glow) { Unlit = true });
        glow.Transform.LocalPosition = new Vector3(0, 0, -1.5f);
        glow.Transform.LocalScale = new Vector3(2.2f, 2.2f, 1);
        var text = w.CreateObject("Text", root);
        text.Transform.LocalPosition = new Vector3(0, 1f, -2.5f);
        text.AddComponent(new TextMesh { Text = Texts.Get("level.saved"), CharacterSize = 0.6f, Bold = true, Color = Color.White, Outline = new Color(0.1f, 0.3f, 0.1f, 0.9f) });
        for (var i = 0; i < 5; i++)
        {
            var a = i * MathF.Tau / 5;
            var star = ModelParts.Visual(w, "Sparkle", root, Mesh.Quad, new Material(Color.FromHex("#FFD23F"), GameTextures.Sparkle) { Unlit = true });
            star.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 0.8f, MathF.Sin(a) * 0.8f, -1.8f);
            star.Transform.LocalScale = new Vector3(0.45f, 0.45f, 1);
            star.AddComponent(new Twinkle { Phase = i, Spin = 0.05f + 0.02f * i });
        }
        // two dragons saved side by side: the second "Saved!" stands aside rather than over the first
        root.AddComponent(new PopupStagger { Text = text, Reach = 2.4f });
        root.AddComponent<RiseFade>();
        return root;
    }, pooled: true);

    private static void BuildBoard(World world, LevelLayout layout, Template popup)
    {
        var container = world.CreateObject("Container");
        container.AddComponent<Container>();
        var holder = world.CreateObject("PlaceHolder", container);
        holder.AddComponent<PlaceHolder>();

        var pops = new Dictionary<char, Template>();
        var saved = SavedTemplate();
        // each dragon is saved once: one effect for each, up to a few, built while the level loads
        world.Prewarm(saved, Math.Min(layout.DragonCount, PrewarmedSaves));
        var dragonIndex = 0;
        for (var x = 0; x < layout.Width; x++)
        for (var y = 0; y < layout.Height; y++)
        {
            var c = layout[x, y];
            if (c == LevelLayout.Empty) continue;
            var pos = CellPosition(layout, x, y);
            if (c == LevelLayout.DragonMark)
            {
                BuildDragon(world, holder, $"Dragon{++dragonIndex}", pos with { Y = y + DragonSize / 2 + 0.005f }, dragonIndex, saved, popup);
                continue;
            }
            var kind = BlockColors.ByLetter(c)!;
            if (!pops.TryGetValue(c, out var pop))
            {
                pops[c] = pop = PopTemplate(kind);
                world.Prewarm(pop, PrewarmedPerTemplate);
            }
            BuildBlock(world, holder, $"Block_{x}_{y}", kind, pos, pop, popup);
        }
    }

    public static SceneObject BuildBlock(World world, SceneObject? parent, string name, BlockKind kind, Vector3 pos, Template? pop, Template? popup)
    {
        var obj = world.CreateObject(name, parent);
        obj.Tag = kind.Tag;
        obj.Transform.Position = pos;
        obj.AddComponent(new MeshRenderer { Mesh = Mesh.BevelledCube, Material = BlockMaterial(kind) });
        // A little narrower than a cell: the physics keeps a thin skin round every box, and touching skins
        // would let a block hang on the corner of the diagonal neighbour below instead of falling.
        // The pointer still takes the thin gap between two columns: each block answers for its half of it.
        obj.AddComponent(new BoxCollider { Size = new Vector3(BlockWidth, 1, 1), Friction = 0.5f, Restitution = 0, PickMargin = (1 - BlockWidth) / 2 });
        obj.AddComponent(new RigidBody { FixedRotation = true, Mass = 1 });
        var block = obj.AddComponent<DestructibleBlock>();
        // what a refused tap needs is there from the start: a block's first refusal adds nothing mid-play
        obj.AddComponent(new AudioSource());
        obj.AddComponent(new TapRefusal());
        block._popTemplate = pop;
        block._scoreAdditionTemplate = popup;
        return obj;
    }

    private static readonly Dictionary<string, Material> BlockMaterials = new();

    private static Material BlockMaterial(BlockKind kind)
    {
        lock (BlockMaterials)
        {
            if (!BlockMaterials.TryGetValue(kind.Tag, out var m))
                BlockMaterials[kind.Tag] = m = new Material(Color.White, GameTextures.Block(kind));
            return m;
        }
    }

    public static SceneObject BuildDragon(World world, SceneObject? parent, string name, Vector3 pos, int index, Template? saved, Template? popup)
    {
        var obj = world.CreateObject(name, parent);
        obj.Tag = "Dragon";
        obj.Transform.Position = pos;
        obj.AddComponent(new BoxCollider { Size = new Vector3(DragonSize, DragonSize, DragonSize), Friction = 0.5f });
        obj.AddComponent(new RigidBody { FixedRotation = true, Mass = 1 });
        var dragon = obj.AddComponent<Dragon>();
        dragon._savedEffectTemplate = saved;
        dragon._scoreAdditionTemplate = popup;

        DragonModel.AddTo(world, obj, index, (wingRoot, side) => wingRoot.AddComponent(new WingFlap { Side = side, Phase = index * 0.7f }));
        return obj;
    }

    // ---- heads-up display ----------------------------------------------------------------------------------

    private static void BuildHud(World world, LevelLayout layout, View view)
    {
        var hud = world.CreateObject("Hud");
        // The HUD hangs from the top edge of the view, so it stays there when the window is reshaped.
        hud.Transform.Position = new Vector3(0, view.Top, 0);
        hud.AddComponent(new ScreenAnchor { ViewportPoint = new Vector2(0.5f, 1f), Z = 0 });
        // The first row holds the level buttons in the corners; the score sits under them.
        var y = view.Top - 2.3f;

        var board = world.CreateObject("ScoreBoard", hud);
        board.Transform.Position = new Vector3(0, y - 0.35f, -4f);
        board.AddComponent(new TextMesh { Text = "0", CharacterSize = 0.8f, Bold = true, Color = Color.FromHex("#FFE45C"), Outline = new Color(0, 0, 0, 0.85f) });
        board.AddComponent<ScoreBoard>();
        var label = world.CreateObject("ScoreLabel", hud);
        label.Transform.Position = new Vector3(0, y + 0.45f, -4f);
        label.AddComponent(new TextMesh { CharacterSize = 0.38f, Bold = true, Color = Color.White, MaxWidth = 2.8f });
        label.AddComponent(new LocalizedText { Key = "level.score" });
        var plate = ModelParts.Visual(world, "ScorePanel", hud, Mesh.Quad, new Material(Color.White, GameTextures.Panel) { Unlit = true });
        plate.Transform.Position = new Vector3(0, y, -3.8f);
        plate.Transform.LocalScale = new Vector3(3f, 1.8f, 1);

        var title = world.CreateObject("LevelTitle", hud);
        title.Transform.Position = new Vector3(0, y - 1.45f, -4f);
        title.AddComponent(new TextMesh { Text = TitleOf(layout), CharacterSize = 0.42f, Bold = true, Color = Color.White, Outline = new Color(0.1f, 0.2f, 0.4f, 0.9f), MaxWidth = view.HalfWidth * 2 - 0.6f });
        title.AddComponent<HiddenUnderPanel>();

        AddLevelButtons(world);
    }

    /// <summary>The text key of a level's own title: the shipped levels' titles are in the text table; a title typed in a level file shows as it is.</summary>
    public static string TitleKey(string title) =>
        "level_title." + string.Join('_', new string(title.ToLowerInvariant().Select(c => char.IsAsciiLetterOrDigit(c) ? c : ' ').ToArray())
            .Split(' ', StringSplitOptions.RemoveEmptyEntries));

    public static string TitleOf(LevelLayout layout)
    {
        var head = layout.Name.StartsWith("Unlock", StringComparison.Ordinal) ? Texts.Format("level.bonus_title", layout.Name["Unlock".Length..])
            : layout.Name.StartsWith("Level", StringComparison.Ordinal) ? Texts.Format("level.title", layout.Name["Level".Length..])
            : LevelPacks.PackOf(layout.Name) is > 0 and var pack ? Texts.Format("level.pack_title", pack, int.Parse(layout.Name.AsSpan(6), CultureInfo.InvariantCulture))
            : layout.Name == LevelEditor.PlayName ? Texts.Get("editor.play_title")
            : layout.Name == DailyLevel.SceneName ? Texts.Get("daily.title")
            : layout.Name;
        return layout.Title == layout.Name ? head : head + ": " + ShownTitle(layout.Title);
    }

    /// <summary>A shipped title in the player's language, the daily level's day in the language's date form, else the title as typed.</summary>
    private static string ShownTitle(string title) =>
        Texts.Find(TitleKey(title))
        ?? (DateOnly.TryParseExact(title, DailyLevel.TitleDateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day) ? Texts.LongDate(day) : title);

    // The in-level buttons take the top corners; the score sits between them.
    private static void AddLevelButtons(World world) => LevelButtons.AddTo(world);

    // ---- rocket --------------------------------------------------------------------------------------------

    private static SceneObject BuildRocket(World world, LevelLayout layout, View view, (int From, int To) slider)
    {
        var origin = world.CreateObject("SliderOrigin");
        origin.Transform.Position = CellPosition(layout, slider.From, 0) with { Y = RailY };
        origin.AddComponent<RocketStartPoint>();
        var end = world.CreateObject("SliderEndPoint");
        end.Transform.Position = CellPosition(layout, slider.To, 0) with { Y = RailY };
        end.AddComponent<RocketEndPoint>();
        var metal = new Material(Color.FromHex("#5A6270"));
        // the rail and its end marks go together, and go with the rocket once it has fired
        var railGroup = world.CreateObject("RocketRail");
        foreach (var o in new[] { origin, end })
        {
            var mark = ModelParts.Visual(world, "Mark", railGroup, Mesh.Cone, new Material(Color.FromHex("#FFCC33")));
            mark.Transform.Position = o.Transform.Position + new Vector3(0, -0.75f, 0.6f);
            mark.Transform.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);
        }
        var rail = ModelParts.Visual(world, "Rail", railGroup, Mesh.Cylinder, metal);
        var a = origin.Transform.Position;
        var b = end.Transform.Position;
        rail.Transform.Position = (a + b) / 2 + new Vector3(0, -0.7f, 0.6f);
        rail.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        rail.Transform.LocalScale = new Vector3(0.12f, MathF.Abs(b.X - a.X) + 0.4f, 0.12f);

        var obj = world.CreateObject("Rocket");
        obj.Tag = DestructibleBlock.RocketTag;
        obj.Transform.Position = origin.Transform.Position;
        obj.AddComponent(new BoxCollider { Size = new Vector3(0.4f, 1.1f, 0.9f), IsSensor = true });
        obj.AddComponent(new RigidBody { Kind = BodyKind.Kinematic, SleepingAllowed = false, UseGravity = false });
        obj.AddComponent<AudioSource>();
        var rocket = obj.AddComponent<Rocket>();
        rocket.SliderOrigin = origin.Transform;
        rocket.SliderEndPoint = end.Transform;
        rocket.Rail = railGroup;
        rocket.Fuse = GameSounds.Fuse;
        rocket.TakeOff = GameSounds.TakeOff;

        var flame = RocketModel.AddTo(world, obj);
        flame.AddComponent(new RocketFlame { Rocket = rocket });

        var line = ModelParts.Visual(world, "LineOfSite", obj, Mesh.Quad, new Material(Color.White.WithAlpha(0.9f), GameTextures.Beam) { Unlit = true });
        // In front of the blocks' faces, and slow enough to be seen sweeping up the board within each period.
        line.Transform.LocalPosition = new Vector3(0, 1.6f, -1.5f);
        line.Transform.LocalScale = new Vector3(0.3f, 2f, 1);
        line.AddComponent(new LineOfSite { Rocket = rocket, _speed = 0.2f });

        var manager = world.CreateObject("RocketManager");
        var rm = manager.AddComponent<RocketManager>();
        rm.Rocket = rocket;
        rm.SliderOrigin = origin.Transform;
        rm.SliderEndPoint = end.Transform;
        rm.ActiveCursor = GameTextures.Cursor;

        // above the rail, where the rocket itself will stand once armed (the button is gone by then), so the
        // whole rail shows beside it
        var btn = Button(world, "RocketBtn", null, "level.rocket", Color.FromHex("#D9453B"),
            new Vector3(-view.BoardHalfWidth + 1.55f, RailY + 0.15f, -3f), new Vector2(2.6f, 0.9f), GameTextures.RocketIcon);
        btn.AddComponent<RocketBtn>().Rocket = rocket;
        rm.Button = btn;

        var hint = world.CreateObject("RocketHint");
        // Under the rail, from the right edge: the rocket rides above the rail, and the aiming cursor starts
        // where the arming button stood, bottom left, so the hint stays readable while the player aims.
        hint.Transform.Position = new Vector3(view.BoardHalfWidth - 0.3f, RailY - 1.08f, -3f);
        hint.AddComponent(new TextMesh { CharacterSize = 0.3f, Bold = true, Color = Color.White, Outline = new Color(0, 0, 0, 0.9f), Anchor = TextAnchor.MiddleRight });
        hint.AddComponent(new LiveText
        {
            Source = () => rocket.IsDestroyed ? "" : rocket.State switch
            {
                RocketState.Positioning => Texts.Get(world.Focus.Active ? "level.aim_hint_keys" : "level.aim_hint"),
                _ => "",
            },
        });
        return obj;
    }

    // ---- a level whose file cannot be used ----------------------------------------------------------------

    private static void BuildUnplayable(World world, string sceneName)
    {
        var cam = world.CreateObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.Transform.Position = new Vector3(0, 0, CameraZ);
        cam.AddComponent(new Camera { Orthographic = true, OrthographicSize = 8 });
        var text = world.CreateObject("Message");
        text.AddComponent(new TextMesh { Text = $"{sceneName} could not be loaded.", CharacterSize = 0.5f, Color = Color.White });
        var screen = world.CreateObject("UnplayableLevel").AddComponent(new UnplayableLevel());
        var canvas = WidgetKit.Canvas(world, "UnplayableCanvas");
        WidgetKit.Button(world, canvas, "UnplayableHome", "btn_blue", 300, 84, 0, -120, screen.Home, "pause.home", 32);
    }
}
