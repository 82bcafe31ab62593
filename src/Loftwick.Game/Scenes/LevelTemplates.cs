using System.Numerics;
using Loftwick.Engine.Audio;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Physics;
using Loftwick.Game.Art;
using Loftwick.Game.Game;
using Loftwick.Game.Game.Effects;
using Loftwick.Game.Game.Hud;
using Loftwick.Game.Lang;
using Loftwick.Game.Levels;
using Loftwick.Game.Progress;

namespace Loftwick.Game.Scenes;

/// <summary>The level's templates: the end message with its buttons and celebration, a pop's effect, the score popup and a saved dragon's effect.</summary>
public static class LevelTemplates
{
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
    internal static void AddCelebration(World w, SceneObject message)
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

    internal static TextMesh Line(World w, SceneObject parent, string name, float y, Color color)
    {
        var o = w.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(0, y, -0.05f);
        return o.AddComponent(new TextMesh { CharacterSize = 0.3f, Bold = true, Color = color, Outline = new Color(0, 0, 0, 0.8f), MaxWidth = 6.2f });
    }

    internal static void AttachMessageButtons(SceneObject message, SceneObject next, SceneObject restart)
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

    internal static Template SavedTemplate() => new("DragonSaved", w =>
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
}
