using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;

namespace Loftwick.Game.Shell;

/// <summary>
/// Keeps a world box in view whatever the window's shape: each frame it tells the camera fitter on the
/// same object to hold the box's height (a wide window) or its width (a narrow one). Put it before the fitter.
/// </summary>
public sealed class ViewFit : Component
{
    public float BoxWidth = 9;
    public float BoxHeight = 16;

    protected override void OnCreated() => Apply();
    protected override void OnFrame() => Apply();

    private void Apply()
    {
        if (GetComponent<camSet>() is not { } fit || GetComponent<Camera>() is not { } cam) return;
        if (cam.Aspect >= BoxWidth / BoxHeight)
        {
            fit.constraint = Constraint.Portrait;
            fit.UnitsSize = BoxHeight;
        }
        else
        {
            fit.constraint = Constraint.Landscape;
            fit.UnitsSize = BoxWidth;
        }
    }
}
