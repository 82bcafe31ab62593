using Loftwick.Engine.Core;

namespace Loftwick.Game.Progress;

/// <summary>The in-level sound switch; its state shows on the widget sprite of the object "Sound".</summary>
public sealed class SoundBtn : Component
{
    // the names of the objects this looks up, as the scene builders make them
    public const string WidgetName = "Sound";

    public bool _soundOn;
    public SceneObject? soundbtn;

    protected override void OnStarted()
    {
        _soundOn = Home.IsSoundActive;
        soundbtn = FindObject(WidgetName);
        Home.ShowSoundState(soundbtn, _soundOn);
    }

    protected override void OnTapped()
    {
        var was = _soundOn;
        _soundOn = !was;
        // The level controller re-applies the game-wide flag every frame, so the choice must go there too,
        // or the music comes back on the next frame.
        Home._soundOn = _soundOn;
        Home.ShowSoundState(soundbtn, _soundOn);
        Home.ActivateSounds(_soundOn);
    }
}
