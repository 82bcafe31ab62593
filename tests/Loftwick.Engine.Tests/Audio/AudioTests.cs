/*
 * Plays a clip in a headless world and counts frame steps to check that volume is capped at 1 and
 * how pausing, looping and deactivation affect playback.
 */
using Loftwick.Engine.Audio;
using Loftwick.Engine.Hosting;
using Loftwick.Engine.Runtime;

namespace Loftwick.Engine.Tests.Audio;

public class AudioTests
{
    [Fact]
    public void A_sound_plays_for_its_length_and_the_global_pause_holds_its_place()
    {
        var world = new EngineWorld(new WorldOptions { RandomSeed = 1 });
        var host = new HeadlessHost(world);
        var source = new AudioSource { Volume = 3f, Clip = new AudioClip("pop", new float[44100]) }; // set before it is on an object
        world.CreateObject("Speaker").AddComponent(source);
        Assert.Equal(1f, source.Volume);

        source.Play();
        host.StepFrames(30);
        world.Audio.Paused = true;
        host.StepFrames(120);
        Assert.True(source.IsPlaying);
        world.Audio.Paused = false;
        // Steps under the pause don't count: 30 + 29 = 59 leave it playing, and two more, 61, end
        // it.
        host.StepFrames(29);
        Assert.True(source.IsPlaying);
        host.StepFrames(2);
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        // Twice the steps that ended the unlooped clip.
        host.StepFrames(120);
        Assert.True(source.IsPlaying);
        source.Object.SetActive(false); // a deactivated source stops
        Assert.False(source.IsPlaying);
    }
}
