namespace Loftwick.Engine.Audio;

/// <summary>A sound device that plays nothing and counts what it was asked to play (a count, so a long headless run keeps no list).</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public int PlayCount { get; private set; }

    public void Play(AudioSource source) => PlayCount++;
    public void Stop(AudioSource source) { }
    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) => PlayCount++;
    public void VolumeChanged(AudioSource source) { }
    public void PauseChanged(bool paused) { }
}
