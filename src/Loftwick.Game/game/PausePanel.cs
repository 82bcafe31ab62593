using System.Numerics;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Input;
using Loftwick.Engine.Widgets;
using Loftwick.Game.Ads;
using Loftwick.Game.Progress;
using Loftwick.Game.Scenes;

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
    public const string PausedTitle = "Paused";
    public const string QuitTitle = "Quit the game?";

    private SceneObject? _panel, _menu, _confirm;
    private bool _byFocus;

    public bool IsOpen => _panel is { ActiveSelf: true };
    public bool AsksToQuit => _confirm is { ActiveSelf: true } && IsOpen;

    /// <summary>True while the world's level is paused.</summary>
    public static bool IsPaused(World world) => world.FindFirst<PausePanel>() is { IsOpen: true };

    protected override void OnStarted() => Build();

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
                if (AsksToQuit) ShowMenu(); else Close();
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

    /// <summary>Opens the panel on the question whether to quit (the in-level power button).</summary>
    public void AskToQuit()
    {
        Open();
        _menu?.SetActive(false);
        _confirm?.SetActive(true);
    }

    public void Close()
    {
        _byFocus = false;
        _panel?.SetActive(false);
        Input.ReleaseBack(this);
        World.Time.TimeScale = 1f;
    }

    private void ShowMenu()
    {
        _menu?.SetActive(true);
        _confirm?.SetActive(false);
    }

    private void Restart()
    {
        Close();
        FindFirst<GamePlayManager>()?.RewindRunScore();
        Scenes.Load(Scenes.ActiveIndex);
    }

    private void Home()
    {
        Close();
        FindFirst<HomeBtn>()?.EndRun();
        Scenes.Load("Home");
    }

    protected override void OnDisabled()
    {
        // a scene load takes the panel away: time must not stay stopped for the next scene
        if (IsOpen) World.Time.TimeScale = 1f;
        Input.ReleaseBack(this);
    }

    private void Build()
    {
        var canvas = WidgetKit.Canvas(World, "PauseCanvas", order: 40);
        _panel = WidgetKit.Group(World, canvas, "PausePanel");
        // the dim cover takes every press, so nothing behind the panel is tapped while it shows
        _panel.AddComponent(new UiSprite { Size = new Vector2(4000, 4000), Color = new Color(0.05f, 0.08f, 0.15f, 0.6f), BlocksPointer = true, Depth = -1 });
        WidgetKit.Sprite(World, _panel, "PausePlate", "panel", 420, 560, 0, 0, depth: 0);

        _menu = WidgetKit.Group(World, _panel, "PauseMenu");
        WidgetKit.Text(World, _menu, "PauseTitle", "pause.title", 380, 70, 0, 200, 48, bold: true, depth: 2);
        WidgetKit.Button(World, _menu, "ResumeBtn", "btn_green", 300, 84, 0, 95, Close, "pause.resume", 32);
        WidgetKit.Button(World, _menu, "PauseRestartBtn", "btn_blue", 300, 84, 0, -5, Restart, "pause.restart", 32);
        WidgetKit.Button(World, _menu, "PauseHomeBtn", "btn_blue", 300, 84, 0, -105, Home, "pause.home", 32);
        WidgetKit.Button(World, _menu, "PauseQuitBtn", "btn_text", 300, 84, 0, -205, AskToQuit, "pause.quit", 32);

        _confirm = WidgetKit.Group(World, _panel, "QuitConfirm");
        WidgetKit.Text(World, _confirm, "QuitTitle", "pause.quit_title", 380, 120, 0, 150, 42, bold: true, wrap: true, depth: 2);
        WidgetKit.Button(World, _confirm, "QuitYesBtn", "btn_green", 300, 84, 0, 10, () => Screen.Quit(), "pause.quit", 32);
        WidgetKit.Button(World, _confirm, "QuitNoBtn", "btn_blue", 300, 84, 0, -100, ShowMenu, "pause.cancel", 32);
        _panel.SetActive(false);
    }
}
