/*
 * Synthesises a 32-note arpeggio into a sample buffer on the first read of Clip and returns that
 * same clip afterwards.
 */
using Loftwick.Engine.Audio;

namespace Loftwick.Game.Art;

/// <summary>The menus' background tune: a soft looping arpeggio, synthesised once.</summary>
public static class MenuMusic
{
    private static AudioClip? _clip;

    public static AudioClip Clip => _clip ??= Make();

    private static AudioClip Make()
    {
        const int rate = 22050;
        const float beat = 0.25f;
        int[] notes = [0, 4, 7, 12, 7, 4, 0, 4, 5, 9, 12, 17, 12, 9, 5, 9, 7, 11, 14, 19, 14, 11, 7, 11, 0, 4, 7, 12, 16, 12, 7, 4];
        var samples = new float[(int)(notes.Length * beat * rate)];
        // 5512.5 truncates to 5512, so the notes fill 176384 of the 176400 samples and the last 16
        // stay silent.
        var per = (int)(beat * rate);
        for (var n = 0; n < notes.Length; n++)
        {
            var f = 261.63 * Math.Pow(2, notes[n] / 12.0);
            for (var i = 0; i < per; i++)
            {
                var t = (double)i / rate;
                // The 200-sample ramp starts each note from zero, avoiding a click, before the
                // decay takes over.
                var env = Math.Exp(-4 * t) * Math.Min(1, i / 200.0);
                var v = Math.Sin(2 * Math.PI * f * t) * 0.6 + Math.Sin(4 * Math.PI * f * t) * 0.15;
                samples[n * per + i] += (float)(v * env * 0.25);
            }
        }
        return new AudioClip("menu_music", samples, rate);
    }
}
