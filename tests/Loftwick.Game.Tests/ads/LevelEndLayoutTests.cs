/*
 * Measures, on a running world, whether what shows at a level's end overlaps. The theory loads
 * each level in each window size, puts up the message and the interstitial's prompt together and
 * compares screen rectangles; the fact lets a saved effect rise and then brings in the message.
 * The prompt reports its own screen rectangle, while objects in the scene go through QuadOnScreen
 * and the main camera, so both are compared in the same window coordinates.
 */
using System.Numerics;
using Loftwick.Engine;
using Loftwick.Game.Ads;

namespace Loftwick.Game.Tests.Ads;

/// <summary>What shows at a level's end stands clear of each other: the interstitial's prompt, the score, the
/// corner buttons and the message, in any window shape; and a rising "Saved!" makes way for the message.</summary>
[Collection("Game")]
public sealed class LevelEndLayoutTests
{
    public static TheoryData<string, int, int> Levels()
    {
        var data = new TheoryData<string, int, int>();
        var names = Enumerable.Range(1, 10).Select(i => "Level" + i).Append("Unlock1").Append("Unlock2");
        // Twelve names times three windows give 36 cases: portrait, a narrower portrait and
        // landscape.
        foreach (var name in names)
        foreach (var (w, h) in new[] { (540, 960), (400, 1000), (1280, 720) })
            data.Add(name, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_interstitial_prompt_covers_neither_the_score_nor_the_buttons_nor_the_message(string level, int w, int h)
    {
        // The five-second callback delay outlasts the few frames stepped below, so the prompt is
        // still open when it is measured.
        using var rig = new AdRig(ads: a => a.Reelcast.CallbackDelaySeconds = 5).Configured();
        rig.World.Screen.Resize(w, h);
        rig.World.Scenes.LoadNow(level);
        rig.Host.StepFrames(3);
        var gm = rig.World.FindFirst<GamePlayManager>()!;
        // The message comes straight from its template, at the manager's X and Y but at the
        // message's own depth, so no level has to be played to its end.
        rig.World.Instantiate(gm._msgTemplate!, gm.Transform.Position with { Z = GamePlayManager.MessageDepth }, Quaternion.Identity);
        rig.Engine.fullAd();
        rig.Host.StepFrames(2);

        var prompt = rig.World.FindObject("InterLoadingPromptBg")!.GetComponent<UiWidget>()!.ScreenRect;
        Assert.True(prompt.Y >= 0 && prompt.YMax <= h && prompt.X >= 0 && prompt.XMax <= w, $"the prompt {prompt} leaves the window");
        foreach (var name in new[] { "ScorePanel", "ReplayButton", "HomeButton", "QuitButton", "SoundButton", "Panel" })
        {
            var r = QuadOnScreen(rig.World, rig.World.FindObject(name)!);
            // An intersection without both a positive width and a positive height counts as clear,
            // so rectangles that only share an edge pass.
            Assert.True(prompt.Intersect(r) is not { Width: > 0, Height: > 0 }, $"{level} at {w} x {h}: the prompt {prompt} covers {name} {r}");
        }
    }

    [Fact]
    public void A_rising_saved_effect_fades_out_once_the_message_shows()
    {
        var game = new GameWorld();
        game.LoadLevel("Level1");
        var dragon = game.Dragons[0];
        var effect = game.World.Instantiate(dragon._savedEffectTemplate!, dragon.Transform.Position, Quaternion.Identity);
        game.Host.StepFrames(10);
        var text = effect.GetComponentsInChildren<TextMesh>().Single();
        // Without this check the last one would prove nothing: the text must still be plainly
        // visible before the message arrives.
        Assert.True(text.Color.A > 0.5f);
        var gm = game.Controller;
        game.World.Instantiate(gm._msgTemplate!, gm.Transform.Position with { Z = GamePlayManager.MessageDepth }, Quaternion.Identity);
        game.Host.StepSeconds(0.3f);
        Assert.True(effect.IsDestroyed || !text.Object.ActiveInHierarchy || text.Color.A == 0, $"Saved! still shows at alpha {text.Color.A}");
    }

    /// <summary>The screen rectangle of a unit quad or button scaled by its transform.</summary>
    private static Rect QuadOnScreen(World world, SceneObject o)
    {
        var cam = Camera.Main(world)!;
        var s = o.Transform.LossyScale;
        var c = o.Transform.Position;
        // Half the scale each way from the centre gives two opposite corners: a scale of 2 by 1 at
        // the origin spans (-1, -0.5) to (1, 0.5). Rotation is not taken into account.
        var a = cam.WorldToScreenPoint(c - new Vector3(s.X, s.Y, 0) / 2);
        var b = cam.WorldToScreenPoint(c + new Vector3(s.X, s.Y, 0) / 2);
        // The smaller coordinate and the absolute difference keep the size positive even where
        // screen Y runs against world Y.
        return new Rect(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Abs(b.X - a.X), Math.Abs(b.Y - a.Y));
    }
}
