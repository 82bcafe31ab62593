namespace Loftwick.Engine;

/// <summary>The host's sound device. The headless host uses <see cref="SilentAudioOutput"/>.</summary>
public interface IAudioOutput
{
    void Play(AudioSource source);
    void Stop(AudioSource source);
    void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale);
    void VolumeChanged(AudioSource source);
    void PauseChanged(bool paused);
}

public sealed class SilentAudioOutput : IAudioOutput
{
    public int PlayCount { get; private set; }
    public List<string> Played { get; } = new();

    public void Play(AudioSource source) { PlayCount++; Played.Add(source.Clip?.Name ?? ""); }
    public void Stop(AudioSource source) { }
    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) { PlayCount++; Played.Add(clip.Name); }
    public void VolumeChanged(AudioSource source) { }
    public void PauseChanged(bool paused) { }
}
