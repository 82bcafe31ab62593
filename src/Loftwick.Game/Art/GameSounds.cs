/*
 * Synthesises mono sample arrays from sines and seeded noise, and caches each finished clip by
 * name. A property or Music call goes through Get, which on a miss runs the recipe, limits its
 * peak and wraps it in an AudioClip. Note-based sounds are lists of MIDI numbers that Notes or
 * Tune place in time; AddNote then mixes each one into the buffer using a Voice for its timbre.
 * Pop, Fuse and TakeOff compute their samples directly.
 */
using Loftwick.Engine.Audio;

namespace Loftwick.Game.Art;

/// <summary>The game's sounds and music, synthesised once as sample arrays and shared.</summary>
public static class GameSounds
{
    public const int Rate = 22050;

    private static readonly Dictionary<string, AudioClip> Cache = new();
    /// <summary>
    /// Guards Cache; take it around every lookup or insert.
    /// </summary>
    private static readonly object Gate = new();

    private static AudioClip Get(string name, Func<float[]> make)
    {
        // Synthesis runs inside the lock, so two threads asking for one name cannot both build it,
        // but a request for another sound waits too.
        lock (Gate)
        {
            if (!Cache.TryGetValue(name, out var c)) Cache[name] = c = new AudioClip(name, Normalise(make()), Rate);
            return c;
        }
    }

    /// <summary>
    /// "meadow" has no case of its own in Music and gets the default tune, as any unknown name
    /// does.
    /// </summary>
    public static readonly IReadOnlyList<string> MusicNames = new[] { "meadow", "breeze", "festival" };

    /// <summary>A bubbly pop: a falling sine with a short noise click.</summary>
    public static AudioClip Pop => Get("pop", () =>
    {
        var s = Buffer(0.22);
        // The fixed seed gives the same noise each time the clip is built.
        var rnd = new Random(3);
        double phase = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (double)i / Rate;
            var f = 900 * Math.Exp(-t * 14) + 180;
            // Phase is accumulated because the pitch falls from 1080 Hz towards 180; multiplying
            // the current frequency by t would bend the sweep.
            phase += 2 * Math.PI * f / Rate;
            var env = Math.Exp(-t * 22);
            var click = t < 0.01 ? (rnd.NextDouble() * 2 - 1) * (1 - t / 0.01) * 0.5 : 0;
            s[i] = (float)(Math.Sin(phase) * env * 0.8 + click);
        }
        return s;
    });

    /// <summary>A bright rising chime for a saved dragon.</summary>
    public static AudioClip Save => Get("save", () => Notes(new[] { 72, 76, 79, 84 }, 0.08, 0.5, Bell));

    public static AudioClip Success => Get("success", () =>
    {
        var s = Notes(new[] { 60, 64, 67, 72, 67, 72, 76 }, 0.14, 0.9, Brass);
        return s;
    });

    /// <summary>A soft low double knock: this tap does nothing (a lone block, a locked tile).</summary>
    public static AudioClip Refuse => Get("refuse", () => Notes(new[] { 55, 50 }, 0.07, 0.16, Soft));

    public static AudioClip Failure => Get("failure", () => Notes(new[] { 67, 63, 60, 55 }, 0.22, 0.8, Brass));

    /// <summary>A crackling fuse hiss.</summary>
    public static AudioClip Fuse => Get("fuse", () =>
    {
        var s = Buffer(1.6);
        var rnd = new Random(5);
        double lp = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var n = rnd.NextDouble() * 2 - 1;
            // A one-pole low-pass: each sample moves 35% of the way to the new noise value, which
            // dulls the hiss.
            lp += (n - lp) * 0.35;
            // A 0.004 chance per sample gives about 88 crackles a second.
            var crackle = rnd.NextDouble() < 0.004 ? (rnd.NextDouble() * 2 - 1) : 0;
            s[i] = (float)(lp * 0.25 + crackle * 0.7);
        }
        return s;
    });

    /// <summary>A whoosh that rises as the rocket climbs.</summary>
    public static AudioClip TakeOff => Get("takeoff", () =>
    {
        var s = Buffer(1.8);
        var rnd = new Random(9);
        double lp = 0, phase = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (double)i / Rate;
            // The filter opens from 0.05 to 0.55 over 1.2 seconds, so the noise brightens as the
            // tone climbs.
            var k = 0.05 + 0.5 * Math.Min(1, t / 1.2);
            lp += (rnd.NextDouble() * 2 - 1 - lp) * k;
            phase += 2 * Math.PI * (70 + 200 * t) / Rate;
            // Fades in over 0.08 seconds, holds until 1.2, then decays to about 5% by the end of
            // the buffer.
            var env = Math.Min(1, t / 0.08) * Math.Exp(-Math.Max(0, t - 1.2) * 5);
            s[i] = (float)((lp * 0.6 + Math.Sin(phase) * 0.3) * env);
        }
        return s;
    });

    public static AudioClip Click => Get("click", () => Notes(new[] { 84 }, 0.05, 0.4, Bell));

    /// <summary>A looping tune: melody over a bass line, each tune its own key, tempo and pattern.</summary>
    public static AudioClip Music(string name) => Get("music_" + name, () => name switch
    {
        "breeze" => Tune(96, 57, new[] { 0, 3, 5, 7, 10, 7, 5, 3, 0, 5, 7, 12, 10, 7, 5, -2 }, new[] { 0, 0, 5, 5, 3, 3, 7, 7 }),
        "festival" => Tune(132, 62, new[] { 0, 4, 7, 12, 7, 4, 9, 7, 5, 9, 12, 9, 7, 4, 2, 4 }, new[] { 0, 5, 7, 0, 5, 7, 0, 7 }),
        _ => Tune(110, 60, new[] { 0, 2, 4, 7, 9, 7, 4, 2, 0, 4, 7, 9, 12, 9, 7, 4 }, new[] { 0, 0, 7, 7, 9, 9, 5, 7 }),
    });

    private static float[] Tune(int bpm, int root, int[] melody, int[] bass)
    {
        var beat = 60.0 / bpm;
        var step = beat / 2;
        var bars = 2;
        // Two passes fill the buffer exactly: at 96 bpm a step is 0.3125 seconds, so 16 notes
        // twice last 10 seconds.
        var s = Buffer(step * melody.Length * bars);
        for (var rep = 0; rep < bars; rep++)
            for (var i = 0; i < melody.Length; i++)
            {
                var start = (rep * melody.Length + i) * step;
                // Lifts the second half of the second pass by two semitones, so the repeat is not
                // identical.
                var shift = rep == 1 && i >= melody.Length / 2 ? 2 : 0;
                AddNote(s, start, step * 0.95, Midi(root + 12 + melody[i] + shift), 0.16, Bell);
            }
        // Spreads the bass over both passes; 8 bass notes against 32 melody steps hold for four
        // steps each.
        var bassStep = step * melody.Length * bars / bass.Length;
        for (var i = 0; i < bass.Length; i++)
            AddNote(s, i * bassStep, bassStep * 0.9, Midi(root - 12 + bass[i]), 0.2, Soft);
        return s;
    }

    /// <summary>
    /// Phase is in radians; t and length are in seconds from the start of the note.
    /// </summary>
    private delegate double Voice(double phase, double t, double length);

    /// <summary>
    /// Ignores len: the exponential decay shapes the note, down to about 5% after half a second.
    /// </summary>
    private static double Bell(double ph, double t, double len) =>
        (Math.Sin(ph) + 0.3 * Math.Sin(2 * ph) + 0.1 * Math.Sin(3 * ph)) * Math.Exp(-t * 6) * Math.Min(1, t / 0.005);

    private static double Brass(double ph, double t, double len)
    {
        // The release reaches zero at len and would turn negative beyond it, so t must stay below
        // len, as AddNote's count ensures.
        var env = Math.Min(1, t / 0.02) * Math.Min(1, (len - t) / 0.05);
        return (Math.Sin(ph) + 0.5 * Math.Sin(2 * ph) + 0.25 * Math.Sin(3 * ph) + 0.12 * Math.Sin(4 * ph)) * 0.6 * env;
    }

    private static double Soft(double ph, double t, double len)
    {
        var env = Math.Min(1, t / 0.03) * Math.Min(1, Math.Max(0, len - t) / 0.08);
        return (Math.Sin(ph) + 0.2 * Math.Sin(2 * ph)) * env;
    }

    /// <summary>
    /// Notes start one step apart but last 1.5 steps, so neighbours overlap; the last one rings for
    /// tail seconds.
    /// </summary>
    private static float[] Notes(int[] midi, double step, double tail, Voice voice)
    {
        var s = Buffer(step * midi.Length + tail);
        for (var i = 0; i < midi.Length; i++)
            AddNote(s, i * step, i == midi.Length - 1 ? tail : step * 1.5, Midi(midi[i]), 0.5, voice);
        return s;
    }

    private static void AddNote(float[] s, double start, double length, double freq, double gain, Voice voice)
    {
        var first = (int)(start * Rate);
        var count = (int)(length * Rate);
        // Stops at the end of the buffer, so a note that runs over is cut short. A negative start
        // would index before the array.
        for (var i = 0; i < count && first + i < s.Length; i++)
        {
            var t = (double)i / Rate;
            // Adds rather than assigns, so overlapping notes mix.
            s[first + i] += (float)(voice(2 * Math.PI * freq * t, t, length) * gain);
        }
    }

    /// <summary>
    /// Equal temperament: note 69 is 440 Hz and 12 notes up doubles it, so 60 is about 261.6 Hz.
    /// </summary>
    private static double Midi(int note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>Overlapping notes can add up past full scale; bring the loudest sample to 0.9.</summary>
    private static float[] Normalise(float[] s)
    {
        var peak = 0f;
        foreach (var v in s) peak = Math.Max(peak, Math.Abs(v));
        // Only turns down: a peak of 1.2 scales by 0.75, while quieter clips keep their level and
        // silence never reaches the division.
        if (peak > 0.9f)
            for (var i = 0; i < s.Length; i++) s[i] *= 0.9f / peak;
        return s;
    }

    private static float[] Buffer(double seconds) => new float[(int)(seconds * Rate)];
}
