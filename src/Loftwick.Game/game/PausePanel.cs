using Loftwick.Engine.Core;
using Loftwick.Engine.Input;
using Loftwick.Engine.Widgets;
using Loftwick.Game.Ads;

namespace Loftwick.Game.Game;

/// <summary>
/// The level's pause panel and its keys. Back or pause opens Resume / Restart / Home / Quit, and the level's
/// time stands still while it shows; the in-level power button and the panel's Quit ask first. The window
/// losing the keyboard pauses too, and its return resumes what that pause opened. Undo and restart keys act
/// here, never while a text field is being typed in.
/// </summary>
public sealed class PausePanel : Component
{
    public const int BackDepth = 10;

    private SceneObject? _panel, _menu, _confirm;
    private bool _byFocus;

    public bool IsOpen => _panel is { ActiveSelf: true };
    public bool AsksToQuit => _confirm is { ActiveSelf: true } && IsOpen;

    /// <summary>True while the world's level is paused.</summary>
    public static bool IsPaused(World world) => world.FindFirst<PausePanel>() is { IsOpen: true };

    /// <summary>Builds the panel's widgets (the scenes' kit knows how): the panel, its menu and the quit question.</summary>
    public Func<PausePanel, (SceneObject Panel, SceneObject Menu, SceneObject Confirm)>? Widgets { get; init; }

    protected override void OnStarted()
    {
        if (Widgets == null) return;
        (_panel, _menu, _confirm) = Widgets(this);
        _panel.SetActive(false);
    }

    protected override void OnFrame()
    {
        var typing = World.Widgets.FocusedEntry != null;
        if (!Screen.Focused)
        {
            if (!IsOpen && CanPause()) { Open(); _byFocus = true; }
            return;
        }
        if (_byFocus && IsOpen && !AsksToQuit) { Close(); return; }
        _byFocus = false;

        if (IsOpen)
        {
            if (Input.TryConsumeBack(this) || (!typing && Input.ActionWentDown(InputAction.Pause)))
            {
                if (AsksToQuit) CancelQuit(); else Close();
            }
            return;
        }
        if (typing || !CanPause()) return;
        if (Input.ActionWentDown(InputAction.Pause) || Input.TryConsumeBack(this)) Open();
        else if (Input.ActionWentDown(InputAction.Undo)) FindFirst<TapHistory>()?.Undo();
        else if (Input.ActionWentDown(InputAction.Restart)) Restart();
    }

    private bool CanPause() =>
        !TapHistory.Replaying && FindFirst<GamePlayManager>() is not { _finishedLevel: true } && !AdLayer.FullScreenAdShowing(World);

    public void Open()
    {
        if (_panel == null) return;
        _panel.SetActive(true);
        ShowMenu();
        Input.ClaimBack(this, BackDepth);
        World.Time.TimeScale = 0f;
    }

    /// <summary>Opens the panel on the question whether to quit (the in-level power button): Cancel goes back to play.</summary>
    public void AskToQuit()
    {
        _quitFromMenu = IsOpen;
        Open();
        _menu?.SetActive(false);
        _confirm?.SetActive(true);
        _quitAsked.Ask(Input);
    }

    private readonly Confirmation _quitAsked = new();
    private bool _quitFromMenu;

    /// <summary>The question's Cancel (and the back key on it): back to the menu it was asked from, or to play.</summary>
    public void CancelQuit()
    {
        _quitAsked.Withdraw();
        if (_quitFromMenu) ShowMenu(); else Close();
    }

    /// <summary>The menu's Quit: asks, and Cancel comes back to the menu.</summary>
    public void AskToQuitFromMenu()
    {
        AskToQuit();
        _quitFromMenu = true;
    }

    /// <summary>The question's Quit: the game ends only on a press made once the question shows.</summary>
    public void ConfirmQuit()
    {
        if (AsksToQuit && _quitAsked.IsAnsweredBy(Input)) Screen.Quit();
    }

    public void Close()
    {
        _byFocus = false;
        _panel?.SetActive(false);
        Input.ReleaseBack(this);
        World.Time.TimeScale = 1f;
    }

    public void ShowMenu()
    {
        _menu?.SetActive(true);
        _confirm?.SetActive(false);
    }

    public void Restart()
    {
        Close();
        FindFirst<GamePlayManager>()?.RewindRunScore();
        Scenes.Load(Scenes.ActiveIndex);
    }

    public void Home()
    {
        Close();
        GamePlayManager.Chain?.EndRun(World);
        Scenes.Load("Home");
    }

    protected override void OnDisabled()
    {
        // a scene load takes the panel away: time must not stay stopped for the next scene
        if (IsOpen) World.Time.TimeScale = 1f;
        Input.ReleaseBack(this);
    }
}
