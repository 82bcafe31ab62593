using Loftwick.Engine.Audio;
using Loftwick.Engine.Logging;
using Raylib_cs;

namespace Loftwick.Desktop.Audio;

/// <summary>
/// Plays the engine's sources on the window's sound device. Each clip becomes one sound; each source and
/// each one-shot plays an alias of it, so several can sound at once. Looping sources are restarted when
/// their sound ends. With no device every call is a quiet no-op.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, (AudioClip Clip, Sound Sound)> _sources = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sound> _oneShots = new();
    private bool _paused;

    public RaylibAudioOutput()
    {
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready) Log.Warn("No sound device could be opened; the game runs silent.");
    }

    public bool Ready { get; }

    public void Play(AudioSource source)
    {
        if (!Ready || source.Clip == null) return;
        var sound = SoundFor(source, source.Clip);
        if (!Raylib.IsSoundValid(sound)) return;
        Raylib.SetSoundVolume(sound, source.Volume);
        Raylib.PlaySound(sound);
        if (_paused) Raylib.PauseSound(sound);
    }

    public void Stop(AudioSource source)
    {
        if (!Ready || !_sources.TryGetValue(source, out var s)) return;
        if (Raylib.IsSoundValid(s.Sound)) Raylib.StopSound(s.Sound);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        if (!Ready) return;
        var baseSound = Base(clip);
        if (!Raylib.IsSoundValid(baseSound)) return;
        var alias = Raylib.LoadSoundAlias(baseSound);
        if (!Raylib.IsSoundValid(alias)) return;
        Raylib.SetSoundVolume(alias, Math.Clamp(source.Volume * volumeScale, 0, 1));
        Raylib.PlaySound(alias);
        if (_paused) Raylib.PauseSound(alias);
        _oneShots.Add(alias);
    }

    public void VolumeChanged(AudioSource source)
    {
        if (Ready && _sources.TryGetValue(source, out var s) && Raylib.IsSoundValid(s.Sound)) Raylib.SetSoundVolume(s.Sound, source.Volume);
    }

    public void PauseChanged(bool paused)
    {
        _paused = paused;
        if (!Ready) return;
        foreach (var (_, sound) in _sources.Values) PauseOrResume(sound, paused);
        foreach (var sound in _oneShots) PauseOrResume(sound, paused);
    }

    /// <summary>Once a frame: restarts looping sources, lets go of finished one-shots and of gone sources.</summary>
    public void Update()
    {
        if (!Ready) return;
        if (!_paused)
        {
            for (var i = _oneShots.Count - 1; i >= 0; i--)
            {
                if (Raylib.IsSoundPlaying(_oneShots[i])) continue;
                Raylib.UnloadSoundAlias(_oneShots[i]);
                _oneShots.RemoveAt(i);
            }
        }
        foreach (var (source, (_, sound)) in _sources.ToArray())
        {
            if (source.IsDestroyed)
            {
                Raylib.StopSound(sound);
                Raylib.UnloadSoundAlias(sound);
                _sources.Remove(source);
                continue;
            }
            if (!_paused && source.Loop && source.IsPlaying && !Raylib.IsSoundPlaying(sound)) Raylib.PlaySound(sound);
        }
    }

    private static void PauseOrResume(Sound sound, bool paused)
    {
        if (!Raylib.IsSoundValid(sound)) return;
        if (paused) Raylib.PauseSound(sound); else Raylib.ResumeSound(sound);
    }

    /// <summary>
    /// Makes the device's copies of these clips now (while the window opens), so a scene's music does not wait
    /// for its conversion in the first frame. Only before the frame loop runs: the output is not shared between threads.
    /// </summary>
    public void Prepare(IEnumerable<AudioClip> clips)
    {
        if (!Ready) return;
        foreach (var clip in clips) Base(clip);
    }

    private Sound SoundFor(AudioSource source, AudioClip clip)
    {
        if (_sources.TryGetValue(source, out var s))
        {
            if (ReferenceEquals(s.Clip, clip)) return s.Sound;
            Raylib.StopSound(s.Sound);
            Raylib.UnloadSoundAlias(s.Sound);
        }
        var alias = Raylib.LoadSoundAlias(Base(clip));
        _sources[source] = (clip, alias);
        return alias;
    }

    private Sound Base(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var sound)) return sound;
        sound = Load(clip);
        _clips[clip] = sound;
        return sound;
    }

    /// <summary>Float samples to 16-bit mono; the device converts the rate.</summary>
    public static Sound Load(AudioClip clip)
    {
        var pcm = new short[Math.Max(1, clip.Samples.Length)];
        for (var i = 0; i < clip.Samples.Length; i++)
        {
            var v = clip.Samples[i];
            pcm[i] = float.IsFinite(v) ? (short)Math.Clamp(MathF.Round(v * short.MaxValue), short.MinValue, short.MaxValue) : (short)0;
        }
        fixed (short* data = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)Math.Clamp(clip.SampleRate, 8000, 192000), SampleSize = 16, Channels = 1, Data = data };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public void Dispose()
    {
        if (!Ready) return;
        foreach (var (_, sound) in _sources.Values) Raylib.UnloadSoundAlias(sound);
        foreach (var sound in _oneShots) Raylib.UnloadSoundAlias(sound);
        foreach (var sound in _clips.Values) Raylib.UnloadSound(sound);
        _sources.Clear();
        _oneShots.Clear();
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
