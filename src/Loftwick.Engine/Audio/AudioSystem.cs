namespace Loftwick.Engine;

/// <summary>The audio model's global state: the output device and the global pause.</summary>
public sealed class AudioSystem
{
    private bool _paused;

    public IAudioOutput Output { get; set; } = new SilentAudioOutput();

    /// <summary>Pauses every sound at once (the game's sound switch).</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            Output.PauseChanged(value);
        }
    }
}
