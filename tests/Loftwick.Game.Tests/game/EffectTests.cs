/*
 * Checks the timing, placement and reuse of the short-lived effects, along with the camera shake,
 * the button hover and the loudness of the sounds. Tests that need just a camera use the bare
 * scene from WithCamera; those that need real templates or the title load Level1. Time passes only
 * when a test steps the host, so lifetimes are measured by checking just before and just after the
 * expected end.
 */
using System.Numerics;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Logging;
using Loftwick.Game.Art;
using Loftwick.Game.Game.Effects;
using Loftwick.Game.Scenes;

namespace Loftwick.Game.Tests.Game;

[Collection("Game")]
public sealed class EffectTests
{
    private static GameRig WithCamera()
    {
        using var game = GameRig.ForLevels();
        game.World.Scenes.Register("Plain", w =>
        {
            // The tag lets Camera.Main find this camera, which turning a world position into a
            // pointer position depends on.
            var cam = w.CreateObject("Main Camera");
            cam.Tag = Tags.MainCamera;
            cam.Transform.Position = new Vector3(0, 0, -20);
            cam.AddComponent<Camera>();
            cam.AddComponent<ShakeCamera>();
        });
        game.World.Scenes.LoadNow("Plain");
        return game;
    }

    [Fact]
    public void A_pop_effect_lasts_a_second_and_a_saved_effect_climbs_for_three()
    {
        var game = WithCamera();
        var pop = game.World.CreateObject("pop");
        pop.AddComponent<PopEffect>();
        var saved = game.World.CreateObject("saved");
        saved.AddComponent<DragonSavedEffect>();

        // At about sixty frames a second, 58 frames fall just short of one second, and the three
        // that follow go just past it.
        game.Host.StepFrames(58);
        Assert.False(pop.IsDestroyed);
        // The climb is 0.05 units a frame, so 58 frames give 2.9.
        Assert.Equal(58 * 0.05f, saved.Transform.Position.Y, 3);
        game.Host.StepFrames(3);
        Assert.True(pop.IsDestroyed);
        // Brings the total to about 2.92 seconds, still inside the saved effect's three; the last
        // 0.1 carries it to about 3.02.
        game.Host.StepSeconds(1.9f);
        Assert.False(saved.IsDestroyed);
        game.Host.StepSeconds(0.1f);
        Assert.True(saved.IsDestroyed);
    }

    // Gains at one spot (the last block of a column and the dragon landing on its place) must read apart.
    [Theory]
    [InlineData(2.5f)]  // right of the middle: the second goes left
    [InlineData(-2.5f)] // left of the middle: the second goes right
    public void Score_popups_at_one_spot_show_their_texts_apart(float x)
    {
        using var game = GameRig.ForLevels();
        game.LoadLevel("Level1");
        // Uses the template a real block carries, so the popup has the same parts and points as in
        // play.
        var template = game.Blocks[0]._scoreAdditionTemplate!;
        var at = new Vector3(x, 0.5f, 0);
        var first = game.World.Instantiate(template, at, Quaternion.Identity);
        // Gives the first popup a head start; the second and third then appear in the same frame,
        // so both the staggered and the simultaneous case are covered.
        game.Host.StepFrames(10);
        var second = game.World.Instantiate(template, at, Quaternion.Identity);
        var third = game.World.Instantiate(template, at, Quaternion.Identity);
        game.Host.StepFrames(1);

        var texts = new[] { first, second, third }.Select(p => p.FindChild("Text")!.Transform.Position).ToArray();
        // The second text must move towards the middle: for x = 2.5 the difference has to be
        // negative, for x = -2.5 positive.
        Assert.True(MathF.Sign(texts[1].X - texts[0].X) == -MathF.Sign(x), $"second at {texts[1]}, first at {texts[0]}");
        // Compares each pair once. A gap of 1.7 across or 0.6 up is enough by itself, so texts may
        // share a line or a column.
        for (var a = 0; a < 3; a++)
            for (var b = a + 1; b < 3; b++)
                Assert.True(MathF.Abs(texts[a].X - texts[b].X) >= 1.7f || MathF.Abs(texts[a].Y - texts[b].Y) >= 0.6f, $"{texts[a]} and {texts[b]} overlap");
        // The popups themselves stay where the gains happened, and each booked its points.
        Assert.All(new[] { first, second, third }, p => Assert.Equal(at.X, p.Transform.Position.X, 3));
        // Three popups at 500 points each; shifting the texts must not lose or double a gain.
        Assert.Equal(1500, game.World.Prefs.GetInt("Pellmire.Score"));
    }

    [Fact]
    public void A_saved_effect_is_gone_before_it_reaches_the_level_title_each_time_it_is_used()
    {
        using var game = GameRig.ForLevels();
        game.LoadLevel("Level1");
        var titleY = game.World.FindObject("LevelTitle")!.Transform.Position.Y;
        SceneObject? first = null;
        // the effect is pooled: its second life must start as fresh as its first
        for (var use = 0; use < 2; use++)
        {
            var saved = game.World.Instantiate(game.Dragons[0]._savedEffectTemplate!, new Vector3(1, 0.4f, 0), Quaternion.Identity);
            // Proves that the second round really got the pooled object, since a new one would
            // hide state left over from the first.
            if (use == 1) Assert.Same(first, saved);
            first = saved;
            var text = saved.FindChild("Text")!.GetComponent<TextMesh>()!;
            var seen = false;
            // 190 frames are slightly more than the effect's three seconds, so the loop normally
            // ends by the effect's own destruction.
            for (var f = 0; f < 190 && !saved.IsDestroyed; f++)
            {
                game.Host.Step();
                // A text faded to almost nothing counts as gone, so the effect may rise past the
                // title once it can't be seen.
                var visible = text.Object.ActiveInHierarchy && text.Color.A > 0.01f;
                seen |= visible;
                if (visible) Assert.True(text.Transform.Position.Y < titleY - 0.4f, $"use {use}, frame {f}: \"Saved!\" at {text.Transform.Position.Y}, title at {titleY}");
            }
            // Guards against a text that never shows, for instance one whose second life begins
            // already faded, which would pass the height check.
            Assert.True(seen, $"use {use}");
            Assert.True(saved.IsDestroyed);
            game.Host.Step();
        }
    }

    [Fact]
    public void A_shake_runs_about_fifty_frames_near_its_origin_and_vibrates_once()
    {
        var game = WithCamera();
        var shake = game.World.FindFirst<ShakeCamera>()!;
        var vibrations = 0;
        // The vibration is observed through its log message, so the listener must be attached
        // before Shake is called. The log event is static: the finally block detaches the listener
        // even if Shake throws, or it would go on hearing other tests.
        void Listen(Microsoft.Extensions.Logging.LogLevel _, string m) { if (m.StartsWith("Vibrate")) vibrations++; }
        Log.Written += Listen;
        try { shake.Shake(); }
        finally { Log.Written -= Listen; }
        // Read after Shake, which is what records the position to shake around.
        var origin = shake.OrigPos;

        var frames = 0;
        // The cap of 200 frames stops a shake that never ends from hanging the run; the range
        // check below then fails.
        while (shake.Shaking && frames < 200)
        {
            game.Host.Step();
            frames++;
            // The starting intensity of 0.05 is the furthest the camera may stray; the extra
            // 0.0001 absorbs float rounding.
            Assert.True(Vector3.Distance(origin, shake.Transform.Position) <= 0.0501f);
        }

        Assert.InRange(frames, 50, 52);
        Assert.Equal(1, vibrations);
        // The camera ends very near its origin, not exactly on it.
        Assert.True(Vector3.Distance(origin, shake.Transform.Position) < 0.002f);
    }

    [Fact]
    public void A_shake_started_during_a_shake_starts_from_the_displaced_pose()
    {
        var game = WithCamera();
        var shake = game.World.FindFirst<ShakeCamera>()!;
        shake.Shake();
        game.Host.StepFrames(5);
        // Read after the last step and before the second call, so it is exactly the pose that call
        // finds.
        var displaced = shake.Transform.Position;

        shake.Shake();

        // The second shake takes the displaced pose as its new origin and starts again at full
        // strength, so the camera then settles around that spot and not around the first origin.
        Assert.Equal(displaced, shake.OrigPos);
        Assert.Equal(0.05f, shake.ShakeIntensity);
    }

    [Fact]
    public void A_button_grows_a_tenth_under_the_pointer_and_gets_its_exact_size_back()
    {
        var game = WithCamera();
        var button = LevelScene.Button(game.World, "Btn", null, "Go", Color.Green, new Vector3(0, 0, -3), new Vector2(2, 1));
        // Uneven scales show that growth multiplies the button's own size: 1.3, 0.7 and 1 become
        // 1.43, 0.77 and 1.1.
        button.Transform.LocalScale = new Vector3(1.3f, 0.7f, 1);
        var audio = button.GetComponent<AudioSource>()!;
        var over = game.ScreenOf(button.Transform.Position);
        game.Host.Step();

        game.Host.MoveTo(over);
        Near(new Vector3(1.43f, 0.77f, 1.1f), button.Transform.LocalScale);
        Assert.True(audio.IsPlaying);

        game.Host.MoveTo(Vector2.Zero);
        // Compared exactly, without a tolerance: dividing by 1.1 instead of restoring the stored
        // size could drift a little with every hover.
        Assert.Equal(new Vector3(1.3f, 0.7f, 1), button.Transform.LocalScale);

        // Back in while the click still sounds: it grows again but the sound is not restarted.
        var output = (SilentAudioOutput)game.World.Audio.Output;
        // A clip long enough to be still sounding when the pointer comes back.
        audio.Clip = new AudioClip("long", new float[44100]);
        audio.Play();
        // Counted after the explicit Play, so any increase can come only from the hover.
        var plays = output.PlayCount;
        game.Host.MoveTo(over);
        Assert.Equal(plays, output.PlayCount);
        Near(new Vector3(1.43f, 0.77f, 1.1f), button.Transform.LocalScale);
    }

    public static TheoryData<string> Clips => new() { "pop", "save", "success", "failure", "fuse", "takeoff", "click", "meadow", "breeze", "festival" };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_sound_is_audible_and_never_clips(string name)
    {
        // Names without a case of their own, here meadow, breeze and festival, are looked up as
        // music; a new effect sound added to Clips needs its own case.
        var clip = name switch
        {
            "pop" => GameSounds.Pop,
            "save" => GameSounds.Save,
            "success" => GameSounds.Success,
            "failure" => GameSounds.Failure,
            "fuse" => GameSounds.Fuse,
            "takeoff" => GameSounds.TakeOff,
            "click" => GameSounds.Click,
            _ => GameSounds.Music(name),
        };
        // Takes the largest absolute sample, so a negative swing counts too. Below 0.1 a clip is
        // held to be too quiet, above 1 it would clip.
        var peak = clip.Samples.Max(MathF.Abs);
        Assert.InRange(clip.Length, 0.04, 30);
        Assert.InRange(peak, 0.1f, 1f);
    }

    /// <summary>
    /// Allows for rounding when scales are multiplied by 1.1 in floats; use it where a value is
    /// computed, and plain equality where it is restored.
    /// </summary>
    private static void Near(Vector3 want, Vector3 got) => Assert.True(Vector3.Distance(want, got) < 1e-5f, $"{got} is not {want}");
}
