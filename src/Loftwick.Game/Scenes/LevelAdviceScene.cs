using System.Numerics;
using Loftwick.Engine.Audio;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Physics;
using Loftwick.Game.Art;
using Loftwick.Game.Game;
using Loftwick.Game.Game.Advice;
using Loftwick.Game.Game.Hud;
using Loftwick.Game.Lang;
using Loftwick.Game.Levels;
using Loftwick.Game.Progress;
using Loftwick.Game.Shell;

namespace Loftwick.Game.Scenes;

/// <summary>
/// Builds a level's hint button (under the replay button), the line the hint answers on (under the title), the
/// dead-end note (over the board, offering a retry) and the advisor that drives them.
/// </summary>
public static class LevelAdviceScene
{
    public static void Build(World world, LevelLayout layout, LevelScene.View view)
    {
        var hud = view.Top - 2.3f;

        var button = world.CreateObject("HintButton");
        // at the anchor's depth from the start, so its collider never meets the wall
        button.Transform.Position = new Vector3(0, 0, -2);
        button.Transform.LocalScale = new Vector3(LevelButtons.ButtonSize, LevelButtons.ButtonSize, 0.2f);
        var face = new Material(Color.White, LevelTileArt.Hint) { Unlit = true };
        button.AddComponent(new MeshRenderer { Mesh = Mesh.Quad, Material = face });
        button.AddComponent(new BoxCollider());
        button.AddComponent(new ScreenAnchor
        {
            ViewportPoint = new Vector2(0, 1),
            Offset = new Vector2(46, -128),
            PixelSize = LevelButtons.CornerButtonPixels,
            Z = -4.2f,
        });
        button.AddComponent(new AudioSource { Clip = GameSounds.Click });
        button.AddComponent<HintBtn>();
        var key = world.CreateObject("HintKey", button);
        key.Layer = Layers.IgnoreRaycast;
        key.Transform.LocalPosition = new Vector3(0.42f, -0.42f, -0.1f);
        key.AddComponent(new TextMesh { Text = "H", CharacterSize = 0.3f, Bold = true, Color = Color.White, Outline = new Color(0.4f, 0.25f, 0, 0.9f) });

        // a long hint (German, Russian) wraps inside the view rather than running off its sides
        var said = world.CreateObject("HintText");
        said.Transform.Position = new Vector3(0, hud - 2.05f, -4f);
        var text = said.AddComponent(new TextMesh { CharacterSize = 0.3f, Bold = true, Color = Color.FromHex("#FFF27A"), Outline = new Color(0, 0, 0, 0.9f), MaxWidth = Math.Min(8.4f, view.HalfWidth * 1.9f) });
        said.AddComponent<HiddenUnderPanel>();
        // a dark band under the answer: yellow on a white cloud, or beside yellow blocks, does not read
        var band = ModelParts.Visual(world, "HintBand", said, Mesh.Quad, new Material(new Color(0.05f, 0.1f, 0.25f, 0.62f), GameTextures.Panel) { Unlit = true });
        band.Transform.LocalPosition = new Vector3(0, -0.04f, 0.3f);
        band.Transform.LocalScale = new Vector3(text.MaxWidth + 0.1f, 0.76f, 1);
        band.SetActive(false);

        world.CreateObject("LevelAdvisor").AddComponent(new LevelAdvisor
        {
            Width = layout.Width,
            HintText = text,
            HintBand = band,
            ButtonFace = face,
            ButtonColor = face.Color,
            Note = DeadEndNote(world, NoteSpot(world, layout)),
        });
    }

    /// <summary>Where the end-of-level message would show, over the board: the HUD's texts would draw over it higher up.</summary>
    private static Vector3 NoteSpot(World world, LevelLayout layout)
    {
        var y = world.FindObject(GamePlayManager.ObjectName)?.Transform.Position.Y ?? Math.Max(layout.Height / 2f + 0.5f, 3f);
        return new Vector3(0, y, GamePlayManager.MessageDepth);
    }

    /// <summary>The gentle note: its text, Retry (the restart button's behaviour) and a way to play on, wide enough for "Играть дальше" on one line.</summary>
    private static SceneObject DeadEndNote(World world, Vector3 at)
    {
        var root = world.CreateObject("DeadEndNote");
        root.Transform.Position = at;
        var panel = world.CreateObject("Panel", root);
        panel.AddComponent(new MeshRenderer { Mesh = Mesh.Quad, Material = new Material(Color.White, GameTextures.Panel) { Unlit = true } });
        panel.Transform.LocalPosition = new Vector3(0, 0, 0.2f);
        panel.Transform.LocalScale = new Vector3(6.5f, 2.3f, 1);
        // takes the taps that land on it, so none pops a block hidden behind the note
        panel.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 0.1f) });
        var line = world.CreateObject("Text", root);
        line.Transform.LocalPosition = new Vector3(0, 0.5f, -0.1f);
        line.AddComponent(new TextMesh { Text = Texts.Get("hint.dead_end"), CharacterSize = 0.28f, Bold = true, Color = Color.White, Outline = new Color(0, 0, 0, 0.8f), MaxWidth = 6.1f });

        var retry = LevelScene.Button(world, "DeadEndRetry", root, "level.retry", Color.FromHex("#F08A24"), new Vector3(-1.55f, -0.45f, -0.3f), new Vector2(2.9f, 0.8f));
        retry.AddComponent<RestartBtn>();
        var playOn = LevelScene.Button(world, "DeadEndPlayOn", root, "hint.play_on", Color.FromHex("#3C8FE0"), new Vector3(1.55f, -0.45f, -0.3f), new Vector2(2.9f, 0.8f));
        playOn.AddComponent(new PlayOnBtn { Note = root });
        playOn.AddComponent<BackButton>(); // Escape plays on, as the note's way out
        root.SetActive(false);
        return root;
    }
}
