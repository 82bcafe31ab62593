using System.Numerics;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Game.Game.Effects;
using Loftwick.Game.Shell;

namespace Loftwick.Game.Game.Board;

/// <summary>
/// Keeps a level's playing area in view whatever the window's shape, and again after every reshape: the
/// board's width, from the soil under the rail up to the score, with the bottom banner's strip kept clear
/// below. A narrow window holds the width and shows more sky; a wide one holds the height. Put it before
/// the camera fitter on the same object.
/// </summary>
public sealed class LevelViewFit : Component
{
    /// <summary>Half the width that must stay visible (the board with a margin).</summary>
    public float HalfWidth = 4.5f;
    /// <summary>World height of the top of what must stay visible (the score above the board).</summary>
    public float Top = 10;
    /// <summary>World height of the bottom of what must stay visible (the soil under the rail and its hint).</summary>
    public float Bottom = -2.9f;
    /// <summary>The share of the window's height kept free at the bottom for the banner strip.</summary>
    public float BannerShare = 0.06f;

    private float _centerY = float.NaN;

    public readonly record struct Fit(float CenterY, float HalfWidth, float HalfHeight)
    {
        public float Top => CenterY + HalfHeight;
        public float Bottom => CenterY - HalfHeight;
    }

    /// <summary>The view for a screen of this aspect: the box fits, the banner's strip lies under it.</summary>
    public static Fit For(float aspect, float halfWidth, float top, float bottom, float bannerShare)
    {
        if (!(aspect > 0) || !float.IsFinite(aspect)) aspect = 9f / 16f;
        var halfH = Math.Max(halfWidth / aspect, (top - bottom) / 2 / (1 - bannerShare));
        var viewBottom = bottom - 2 * halfH * bannerShare;
        return new Fit(viewBottom + halfH, halfH * aspect, halfH);
    }

    public Fit Current => For(GetComponent<Camera>()?.Aspect ?? World.Screen.Aspect, HalfWidth, Top, Bottom, BannerShare);

    protected override void OnCreated() => Apply();
    protected override void OnFrame() => Apply();

    private void Apply()
    {
        if (GetComponent<Camera>() is not { } cam) return;
        var fit = For(cam.Aspect, HalfWidth, Top, Bottom, BannerShare);
        if (GetComponent<camSet>() is { } set)
        {
            set.constraint = Constraint.Portrait;
            set.UnitsSize = fit.HalfHeight * 2;
        }
        else cam.OrthographicSize = fit.HalfHeight;
        if (fit.CenterY == _centerY) return;
        // Moved by the change only, so a camera shake running at the time keeps shaking round the new place.
        var dy = float.IsNaN(_centerY) ? fit.CenterY - Transform.Position.Y : fit.CenterY - _centerY;
        _centerY = fit.CenterY;
        Transform.Position += new Vector3(0, dy, 0);
        if (GetComponent<ShakeCamera>() is { Shaking: true } shake) shake.OrigPos += new Vector3(0, dy, 0);
    }
}
