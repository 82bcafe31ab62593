using System.Numerics;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.ImmediateGui;

namespace Loftwick.Game.Game.Rocket;

/// <summary>
/// Disarms the rocket at level start, fires it on a double tap, and draws the aiming cursor while it is
/// positioned. While it is armed the keys and gamepad aim it too: the moves step it along the rail, confirm
/// double-taps where it stands, and back disarms it and gives the arming button back.
/// </summary>
public sealed class RocketManager : Component, IFocusHolder, IGuiPass
{
    /// <summary>Above the level itself, under the pause panel: back disarms an armed rocket before it pauses.</summary>
    public const int BackDepth = 5;

    /// <summary>
    /// One step of the keys' aim, in world units: half a column, since the rocket's body meets both columns
    /// when it stands on their seam.
    /// </summary>
    public float AimStep = 0.5f;

    /// <summary>The button that arms the rocket; disarming brings it back.</summary>
    public SceneObject? Button;

    private int _aim;
    private bool _claimed;

    public Rocket? Rocket;
    public Transform? SliderOrigin;
    public Transform? SliderEndPoint;
    public Texture? ActiveCursor;
    public int cursorSizeX = 50;
    public int cursorSizeY = 50;

    private bool _hidCursor;
    private int _lastPressFrame = -1;

    protected override void OnStarted()
    {
        Rocket?.Deactivate();
        World.Focus.Hold(this);
    }

    protected override void OnDestroyed() => World.Focus.Release(this);

    private bool Aiming => Rocket is { IsDestroyed: false, State: RocketState.Positioning };

    public bool HoldsFocus => Aiming && !TapHistory.Replaying && !PausePanel.IsPaused(World);

    private bool LevelOver => Rocket?._gamePlayManager is { _finishedLevel: true };

    protected override void OnFrame()
    {
        // a level that ends while the rocket is aimed puts it away: nothing on the board answers any more
        if (Aiming && LevelOver) Rocket!.Deactivate();
        if (Aiming != _claimed)
        {
            _claimed = Aiming;
            if (_claimed) Input.ClaimBack(this, BackDepth); else Input.ReleaseBack(this);
        }
        if (_claimed && Input.TryConsumeBack(this)) Disarm();
    }

    /// <summary>Puts the armed rocket away and the arming button back.</summary>
    public void Disarm()
    {
        if (!Aiming) return;
        TapHistory.MarkBack(World);
        Rocket!.Deactivate();
        Button?.SetActive(true);
        _claimed = false;
        Input.ReleaseBack(this);
    }

    /// <summary>Places on the rail the keys can aim at: its ends and every half column between.</summary>
    private int AimPlaces()
    {
        if (Rocket?.SliderOrigin == null || Rocket.SliderEndPoint == null) return 0;
        return Math.Max(1, (int)MathF.Round(Vector3.Distance(Rocket.SliderOrigin.Position, Rocket.SliderEndPoint.Position) / AimStep));
    }

    private Vector3 AimPoint(int place)
    {
        var o = Rocket!.SliderOrigin!.Position;
        var e = Rocket.SliderEndPoint!.Position;
        return o + (float)place / AimPlaces() * (e - o);
    }

    public void MoveFocus(Vector2 direction)
    {
        if (Rocket?.SliderOrigin == null || Rocket.SliderEndPoint == null) return;
        var n = AimPlaces();
        if (direction == Vector2.Zero)
        {
            // from where the rocket stands now (the pointer took it there)
            var o = Rocket.SliderOrigin.Position;
            var d = Rocket.SliderEndPoint.Position - o;
            var t = Vector3.Dot(Rocket.Transform.Position - o, d) / d.LengthSquared();
            _aim = Math.Clamp((int)MathF.Round(t * n), 0, n);
            return;
        }
        // the slider may run either way on screen: a step right is the one that moves the rocket right
        var cam = Camera.Main(World);
        var rightward = cam == null || cam.WorldToScreenPoint(AimPoint(n)).X >= cam.WorldToScreenPoint(AimPoint(0)).X;
        var step = MathF.Sign(direction.X) * (rightward ? 1 : -1);
        _aim = Math.Clamp(_aim + (int)step, 0, n);
    }

    public Rect FocusRect
    {
        get
        {
            if (Rocket?.SliderOrigin == null || Rocket.SliderEndPoint == null || Camera.Main(World) is not { } cam) return default;
            var at = AimPoint(_aim);
            var c = cam.WorldToScreenPoint(at);
            // the rocket's body, as the ring's size
            var corner = cam.WorldToScreenPoint(at + new Vector3(0.3f, 0.6f, 0));
            var hw = MathF.Max(8f, MathF.Abs(corner.X - c.X));
            var hh = MathF.Max(8f, MathF.Abs(corner.Y - c.Y));
            return new Rect(c.X - hw, c.Y - hh, 2 * hw, 2 * hh);
        }
    }

    // Leaving the level while aiming (home, replay, the message's buttons) must not take the pointer away
    // from the next scene, which may have no rocket to show it again.
    protected override void OnDisabled()
    {
        if (_claimed) Input.ReleaseBack(this);
        _claimed = false;
        if (_hidCursor) Screen.CursorVisible = true;
        _hidCursor = false;
    }

    /// <summary>Editor overlay (the slider line): there is no scene editor in this build.</summary>
    public void DrawEditorOverlay() { }

    void IGuiPass.OnGui(Gui gui)
    {
        if (Rocket == null || Rocket.IsDestroyed) return;
        var e = gui.Current;
        if (e.Type == GuiEventType.MouseDown)
        {
            // a double tap fires only when both its presses aim: a double click on the arming button arms it only
            var firstPressFrame = _lastPressFrame;
            _lastPressFrame = Time.FrameCount;
            if (e.ClickCount == 2 && Rocket.State == RocketState.Positioning && firstPressFrame > Rocket.ArmedFrame && !LevelOver)
                Rocket.Fire();
        }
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
