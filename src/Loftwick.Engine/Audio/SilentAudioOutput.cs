namespace Loftwick.Engine;

/// <summary>A sound device that plays nothing and notes what it was asked to play.</summary>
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
