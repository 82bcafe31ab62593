/*
 * Synthesises the pop sound sample by sample as a decaying sine of falling pitch.
 */
using Loftwick.Engine.Audio;

namespace Loftwick.Desktop.TestHost.Demo;

/// <summary>The demo's sounds, synthesised: a short bubbly pop.</summary>
public static class DemoSounds
{
    public static AudioClip Pop()
    {
        const int rate = 44100;
        var samples = new float[rate / 6];
        var phase = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (double)i / rate;
            var freq = 900 * Math.Exp(-t * 18) + 220; // a falling chirp
            // Summing the phase keeps the wave continuous while the frequency falls from 1120 Hz.
            phase += 2 * Math.PI * freq / rate;
            // Rises over 2.5 ms to avoid a click, then fades to about 1%.
            var envelope = Math.Min(1, t * 400) * Math.Exp(-t * 28);
            samples[i] = (float)(Math.Sin(phase) * envelope * 0.5);
        }
        return new AudioClip("demo-pop", samples, rate);
    }
}
