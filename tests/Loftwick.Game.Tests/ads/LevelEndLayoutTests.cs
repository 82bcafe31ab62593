/*
 * Measures what is on screen at a level's end by turning objects into pixel rectangles and
 * comparing them. Widgets report their own ScreenRect, while objects standing in the scene go
 * through QuadOnScreen and the main camera. Some tests place the message or an effect from its
 * template to reach the moment directly; others tap a small board to its end and read what the
 * game itself put up. Frames are stepped before measuring so that the new objects are laid out or
 * have begun to move.
 */
using System.Numerics;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Widgets;
using Loftwick.Game.Game;
using Loftwick.Game.Game.Advice;
using Loftwick.Game.Game.Effects;
using Loftwick.Game.Tests.Lang;

namespace Loftwick.Game.Tests.Ads;

/// <summary>What shows at a level's end stands clear of each other: the interstitial's prompt, the score, the
/// corner buttons and the message, in any window shape; and a rising "Saved!" makes way for the message.</summary>
[Collection("Game")]
public sealed class LevelEndLayoutTests
{
    /// <summary>
    /// Twelve levels in three window shapes, a common portrait, a very tall one and a landscape
    /// one, make 36 cases.
    /// </summary>
    public static TheoryData<string, int, int> Levels()
    {
        var data = new TheoryData<string, int, int>();
        var names = Enumerable.Range(1, 10).Select(i => "Level" + i).Append("Unlock1").Append("Unlock2");
        foreach (var name in names)
            foreach (var (w, h) in new[] { (540, 960), (400, 1000), (1280, 720) })
                data.Add(name, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_interstitial_prompt_covers_neither_the_score_nor_the_buttons_nor_the_message(string level, int w, int h)
    {
        // The five-second callback keeps the interstitial from arriving, so its loading prompt is
        // still open when it is measured a few frames later.
        using var rig = GameRig.ForAds(ads: a => a.Reelcast.CallbackDelaySeconds = 5).Configured();
        // Resized before the level loads, so the scene is built for this window.
        rig.World.Screen.Resize(w, h);
        rig.World.Scenes.LoadNow(level);
        rig.Host.StepFrames(3);
        var gm = rig.World.FindFirst<GamePlayManager>()!;
        // The message is placed by hand at the manager's own depth, which spares playing the level
        // through; its "Panel" is among the names checked below.
        rig.World.Instantiate(gm._msgTemplate!, gm.Transform.Position with { Z = GamePlayManager.MessageDepth }, Quaternion.Identity);
        rig.Engine.fullAd();
        rig.Host.StepFrames(2);

        var prompt = rig.World.FindObject("InterLoadingPromptBg")!.GetComponent<UiWidget>()!.ScreenRect;
        Assert.True(prompt.Y >= 0 && prompt.YMax <= h && prompt.X >= 0 && prompt.XMax <= w, $"the prompt {prompt} leaves the window");
        foreach (var name in new[] { "ScorePanel", "ReplayButton", "HomeButton", "QuitButton", "SoundButton", "Panel" })
        {
            var r = QuadOnScreen(rig.World, rig.World.FindObject(name)!);
            // No intersection passes, and so does one of zero width or height: the prompt may
            // share an edge with an object but not overlap it.
            Assert.True(prompt.Intersect(r) is not { Width: > 0, Height: > 0 }, $"{level} at {w} x {h}: the prompt {prompt} covers {name} {r}");
        }
    }

    // texts are drawn over the scene's pictures: a "Saved!" or "+500" left standing would sit over the panel
    [Theory]
    [InlineData("saved", "message")]
    [InlineData("popup", "message")]
    [InlineData("popup", "note")]
    [InlineData("saved", "pause")]
    public void Rising_effects_fade_out_once_a_panel_opens(string effectKind, string panel)
    {
        using var game = GameRig.ForLevels();
        game.LoadLevel("Level1");
        var dragon = game.Dragons[0];
        var template = effectKind == "saved" ? dragon._savedEffectTemplate! : dragon._scoreAdditionTemplate!;
        var effect = game.World.Instantiate(template, dragon.Transform.Position, Quaternion.Identity);
        game.Host.StepFrames(10);
        var text = effect.GetComponentsInChildren<TextMesh>().Single();
        // Proves the text was still clearly visible before the panel opened; without it, an effect
        // that had already faded by itself would pass.
        Assert.True(text.Color.A > 0.5f);
        switch (panel)
        {
            case "message":
                var gm = game.Controller;
                game.World.Instantiate(gm._msgTemplate!, gm.Transform.Position with { Z = GamePlayManager.MessageDepth }, Quaternion.Identity);
                break;
            case "note":
                game.World.FindFirst<LevelAdvisor>()!.ShowNote();
                break;
            default:
                game.World.FindFirst<PausePanel>()!.Open();
                break;
        }
        game.Host.StepSeconds(0.3f);
        // Destroyed, inactive or fully transparent all count as gone. The destroyed case is tested
        // first, so the text is not examined once its effect no longer exists.
        Assert.True(effect.IsDestroyed || !text.Object.ActiveInHierarchy || text.Color.A == 0, $"{effectKind} still shows at alpha {text.Color.A} over the {panel}");
    }

    [Fact]
    public void Two_dragons_saved_side_by_side_say_saved_apart()
    {
        using var game = GameRig.ForLevels();
        game.LoadBoard("board:\n. D D .\n. R R .");
        game.Settle();
        // This single tap has to save both dragons, since the count below expects two effects.
        game.TapCell(1, 0);
        game.Host.StepSeconds(0.8f);

        // Read 0.8 seconds after the tap, while both effects still exist and have had time to rise
        // to where they could collide.
        var texts = game.World.FindAll<DragonSavedEffect>().Select(e => e.Object.GetComponentsInChildren<TextMesh>().Single().Transform.Position).ToList();
        Assert.Equal(2, texts.Count);
        var (a, b) = (texts[0], texts[1]);
        // "Saved!" is about 2.3 units wide and 0.6 high at its size
        Assert.True(MathF.Abs(a.X - b.X) >= 2.3f || MathF.Abs(a.Y - b.Y) >= 0.6f, $"Saved! at {a} and {b} overlap");
    }

    [Fact]
    public void The_end_message_is_the_same_size_on_screen_whatever_the_board()
    {
        var widths = new List<float>();
        // One board is 2 cells by 2 and the other 8 by 6, so a panel sized in world units alone
        // would differ in pixels if the camera frames them differently. A tap on the top left cell
        // completes either one.
        foreach (var board in new[] { "board:\nD .\nR R", "board:\nD . . . . . . .\nR . . . . . . .\nR . . . . . . .\nR . . . . . . .\nR . . . . . . .\nR . . . . . . G" })
        {
            using var game = GameRig.ForLevels();
            game.LoadBoard(board);
            game.Settle();
            game.TapCell(0, 0);
            game.SettleAndJudge();
            game.Host.StepFrames(2);
            // Confirms that the level was won, so both measured panels belong to the same message
            // with the same text.
            Assert.Equal(EnglishText.Of("level.completed"), game.Message?.Text);
            widths.Add(QuadOnScreen(game.World, game.Message!.Object.Children.First(c => c.Name == "Panel")).Width);
        }
        Assert.True(MathF.Abs(widths[0] - widths[1]) < 2, $"the panel is {widths[0]} px wide on one board, {widths[1]} on the other");
    }

    /// <summary>The screen rectangle of a unit quad or button scaled by its transform.</summary>
    private static Rect QuadOnScreen(World world, SceneObject o)
    {
        var cam = Camera.Main(world)!;
        var s = o.Transform.LossyScale;
        var c = o.Transform.Position;
        // Half the scale on either side of the centre gives opposite corners: at the origin with
        // scale (2, 1) they are (-1, -0.5) and (1, 0.5). Rotation is not considered. The minimum
        // and absolute values below keep the size positive whichever way the screen's axes run.
        var a = cam.WorldToScreenPoint(c - new Vector3(s.X, s.Y, 0) / 2);
        var b = cam.WorldToScreenPoint(c + new Vector3(s.X, s.Y, 0) / 2);
        return new Rect(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Abs(b.X - a.X), Math.Abs(b.Y - a.Y));
    }
}
