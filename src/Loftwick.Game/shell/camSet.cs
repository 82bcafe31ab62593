/*
 * Each frame first sizes the camera and records the visible extents and anchors from its position,
 * then, only with is_set on, picks a target aspect and centres the viewport at that shape. Both
 * steps do nothing without a camera. The component fitters on the same object write UnitsSize and
 * constraint, which the next sizing reads.
 */
using System.Numerics;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;

namespace Loftwick.Game.Shell;

/// <summary>
/// Fits its object's orthographic camera to the screen: keeps <see cref="UnitsSize"/> world units across one
/// axis, records the visible size and nine anchors, and optionally bars the viewport to a target aspect.
/// </summary>
public sealed class camSet : Component
{
    public Color wireColor = Color.White;
    public float UnitsSize = 1;
    public Constraint constraint = Constraint.Portrait;
    public Camera? camera;
    public float targetaspect = 16f / 9f;
    public float targetaspect2;
    public bool is_set;
    public bool is_Main;
    public bool is_UIRoot;

    private float _width, _height;
    private Vector3 _bl, _bc, _br, _ml, _mc, _mr, _tl, _tc, _tr;

    public float Width => _width;
    public float Height => _height;
    public Vector3 BottomLeft => _bl;
    public Vector3 BottomCenter => _bc;
    public Vector3 BottomRight => _br;
    public Vector3 MiddleLeft => _ml;
    public Vector3 MiddleCenter => _mc;
    public Vector3 MiddleRight => _mr;
    public Vector3 TopLeft => _tl;
    public Vector3 TopCenter => _tc;
    public Vector3 TopRight => _tr;

    protected override void OnCreated()
    {
        camera = GetComponent<Camera>();
        ComputeResolution();
    }

    protected override void OnFrame()
    {
        ComputeResolution();
        Start1();
    }

    public void ComputeResolution()
    {
        if (camera == null) return;
        // The orthographic size is half the visible height. Portrait takes UnitsSize as the
        // height; Landscape takes it as the width, so 9 units at aspect 0.5 give size 9, a view 9
        // wide and 18 high.
        camera.OrthographicSize = constraint == Constraint.Portrait
            ? UnitsSize * 0.5f
            : UnitsSize * (1f / camera.Aspect) * 0.5f;
        var h = camera.OrthographicSize;
        _height = 2 * h;
        _width = _height * camera.Aspect;
        var p = camera.Transform.Position;
        float cx = p.X, cy = p.Y, hw = _width / 2, hh = _height / 2;
        _bl = new(cx - hw, cy - hh, 0); _bc = new(cx, cy - hh, 0); _br = new(cx + hw, cy - hh, 0);
        _ml = new(cx - hw, cy, 0); _mc = new(cx, cy, 0); _mr = new(cx + hw, cy, 0);
        _tl = new(cx - hw, cy + hh, 0); _tc = new(cx, cy + hh, 0); _tr = new(cx + hw, cy + hh, 0);
    }

    /// <summary>The aspect the viewport is fitted to; may also set <see cref="UnitsSize"/> on a UI root.</summary>
    public float TargetAspect()
    {
        var ratio = AspectRatio.GetAspectRatio(Screen.Width, Screen.Height, false);
        var r = ratio.X / ratio.Y;
        if (r > 1.77f && is_Main) r = 1.777f;
        if (is_UIRoot)
        {
            // Uses r before the cap below, so a ratio of 2 without is_Main gives 4 units but
            // returns 1.777. Sizing has already run this frame, so the new value counts from the
            // next one.
            UnitsSize = r + 2;
            return r > 1.77f ? 1.777f : r;
        }
        return r;
    }

    public void Start1()
    {
        if (!is_set || camera == null) return;
        targetaspect = TargetAspect();
        var s = ((float)Screen.Width / Screen.Height) / targetaspect;
        // Below 1 the screen is narrower than the target, leaving bars above and below; otherwise
        // they stand at the sides. With s = 1.25 the viewport is 0.8 wide and starts at 0.1.
        camera.Viewport = s < 1
            ? new Rect(0, (1 - s) / 2, 1, s)
            : new Rect((1 - 1 / s) / 2, 0, 1 / s, 1);
    }
}
