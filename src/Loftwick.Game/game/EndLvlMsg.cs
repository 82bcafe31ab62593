using Loftwick.Engine.Audio;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Game.Ads;
using Loftwick.Game.Lang;
using Loftwick.Game.Levels;

namespace Loftwick.Game.Game;

/// <summary>The end-of-level panel: "Level Completed" with the next-level button, or the failure text with restart.</summary>
public sealed class EndLvlMsg : Component
{

    /// <summary>"Game Over!" over the number of dragons left, singular for one, in the chosen language.</summary>
    public static string FailedText(int remainingDragons) => remainingDragons == 1
        ? Texts.Get("level.failed_one")
        : Texts.Format("level.failed_many", remainingDragons);

    public SceneObject? NextLevelBtn;
    public SceneObject? RestartLevelBtn;
    public AudioClip? _levelFailed;
    public AudioClip? _levelComplete;

    /// <summary>Routing into a bonus level: set when clearing level 4 or 7 opened one.</summary>
    public static bool unlock;

    public void ShowLevelSucceeded()
    {
        RecordProgress();
        Play(_levelComplete);
        SetText(Texts.Get("level.completed"));
        Object.GetComponentInChildren<WinCelebration>(includeInactive: true)?.Begin();
        Interstitial();
        NextLevelBtn?.SetActive(true);
        RestartLevelBtn?.SetActive(false);
    }

    public void ShowLevelFailed(int remainingDragons)
    {
        Play(_levelFailed);
        SetText(FailedText(remainingDragons));
        RestartLevelBtn?.SetActive(true);
        Interstitial();
        NextLevelBtn?.SetActive(false);
    }

    /// <summary>
    /// The interstitial follows the end of the chain's levels only: a player's own level, the editor's "Show me"
    /// and the daily level are the player's own play and get none.
    /// </summary>
    private void Interstitial()
    {
        if (LevelLibrary.SceneNames.Contains(Scenes.ActiveName)) AdEngine._instance?.fullAd();
    }

    public string Text => GetComponent<TextMesh>()?.Text ?? "";

    private void SetText(string text)
    {
        if (GetComponent<TextMesh>() is { } mesh) mesh.Text = text;
    }

    private void Play(AudioClip? clip)
    {
        if (GetComponent<AudioSource>() is not { } audio) return;
        audio.Clip = clip;
        audio.Play();
    }

    private void RecordProgress() => GamePlayManager.Chain?.RecordSuccess(World.Prefs);
}
