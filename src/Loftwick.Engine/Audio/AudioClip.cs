/*
 * Pairs a sample array, kept by reference and not copied, with its rate.
 */
namespace Loftwick.Engine.Audio;

/// <summary>A sound made of samples (mono, -1..1), synthesised in code.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    /// <summary>
    /// 22050 samples at 44100 last 0.5 s; a zero rate gives 0 instead of dividing by zero.
    /// </summary>
    public double Length => SampleRate == 0 ? 0 : (double)Samples.Length / SampleRate;
}
