namespace Loftwick.Engine.Audio;

/// <summary>The host's sound device. The headless host uses <see cref="SilentAudioOutput"/>.</summary>
public interface IAudioOutput
{
    void Play(AudioSource source);
    void Stop(AudioSource source);
    void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale);
    void VolumeChanged(AudioSource source);
    void PauseChanged(bool paused);
}
