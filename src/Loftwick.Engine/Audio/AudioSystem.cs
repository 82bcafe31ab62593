using Loftwick.Engine.Core;

namespace Loftwick.Engine.Audio;

/// <summary>The audio model's global state: the output device, the global pause and the clock sounds play by.</summary>
public sealed class AudioSystem
{
    private readonly GameTime? _time;
    private bool _paused;
    private double _pausedSince, _pausedTotal;

    public AudioSystem(GameTime? time = null) => _time = time;

    public IAudioOutput Output { get; set; } = new SilentAudioOutput();

    /// <summary>Pauses every sound at once (the game's sound switch); paused sounds keep their place.</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            var now = _time?.RealTime ?? 0;
            if (value) _pausedSince = now;
            else _pausedTotal += now - _pausedSince;
            _paused = value;
            Output.PauseChanged(value);
        }
    }

    /// <summary>Real seconds that have passed while not paused: how far a playing sound has got.</summary>
    public double Clock => _paused ? _pausedSince - _pausedTotal : (_time?.RealTime ?? 0) - _pausedTotal;
}
