using Loftwick.Engine.Core;

namespace Loftwick.Engine.Audio;

/// <summary>
/// Plays a clip: play, stop, volume, loop. Whether it is playing follows the audio clock (real time, held while
/// sound is paused), not the device, so every host agrees on it.
/// </summary>
public sealed class AudioSource : Component, IEngineHooked
{
    private double _startedAt = double.NaN;
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnStart { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            var v = Math.Clamp(value, 0f, 1f);
            if (v == _volume) return;
            _volume = v;
            if (Object != null) World.Audio.Output.VolumeChanged(this);
        }
    }

    /// <summary>True from Play until the clip has run out (never, when looping); a global pause holds its place.</summary>
    public bool IsPlaying =>
        !double.IsNaN(_startedAt) && Clip != null && Object != null && (Loop || World.Audio.Clock - _startedAt < Clip.Length);

    public void Play()
    {
        if (Clip == null || Object == null) return;
        _startedAt = World.Audio.Clock;
        World.Audio.Output.Play(this);
    }

    public void Stop()
    {
        if (double.IsNaN(_startedAt) || Object == null) return;
        _startedAt = double.NaN;
        World.Audio.Output.Stop(this);
    }

    /// <summary>Plays a clip once over whatever this source plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip != null && Object != null) World.Audio.Output.PlayOneShot(this, clip, volumeScale);
    }

    protected internal override void OnStarted()
    {
        if (PlayOnStart) Play();
    }

    void IEngineHooked.Attached() { }

    void IEngineHooked.Detached() => Stop();
}
