using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.ImmediateGui;


namespace Loftwick.Game.Game;

/// <summary>Disarms the rocket at level start, fires it on a double tap, and draws the aiming cursor while it is positioned.</summary>
public sealed class RocketManager : Component
{
    public Rocket? Rocket;
    public Transform? SliderOrigin;
    public Transform? SliderEndPoint;
    public Texture? ActiveCursor;
    public int cursorSizeX = 50;
    public int cursorSizeY = 50;

    private bool _hidCursor;

    protected override void OnStarted() => Rocket?.Deactivate();

    // Leaving the level while aiming (home, replay, the message's buttons) must not take the pointer away
    // from the next scene, which may have no rocket to show it again.
    protected override void OnDisabled()
    {
        if (_hidCursor) Screen.CursorVisible = true;
        _hidCursor = false;
    }

    /// <summary>Editor overlay (the slider line): there is no scene editor in this build.</summary>
    public void DrawEditorOverlay() { }

    protected override void OnGui(Gui gui)
    {
        if (Rocket == null || Rocket.IsDestroyed) return;
        var e = gui.Current;
        if (e.Type == GuiEventType.MouseDown && e.ClickCount == 2 && Rocket.State == RocketState.Positioning)
            Rocket.Fire();
        if (Rocket.State != RocketState.Positioning)
        {
            Screen.CursorVisible = true;
            _hidCursor = false;
            return;
        }
        Screen.CursorVisible = false;
        _hidCursor = true;
        var x = (int)e.MousePosition.X;
        var y = (int)e.MousePosition.Y;
        gui.DrawTexture(new Rect(x - cursorSizeX / 2, y - cursorSizeY / 2, cursorSizeX, cursorSizeY), ActiveCursor);
    }
}
