/*
 * Multiplies width / height by 1, 2, 3 and so on until the product is whole to two decimals, so
 * the ratio may be close rather than exact; the camera fitter divides X by Y to get an aspect
 * back.
 */
using System.Numerics;
using Loftwick.Engine.Logging;

namespace Loftwick.Game.Shell;

/// <summary>Reduces a pixel resolution to a small ratio a : b with b whole (1080 x 1920 is 9 : 16).</summary>
public static class AspectRatio
{
    public static Vector2 GetAspectRatio(int x, int y, bool debug)
    {
        var f = (float)x / y;
        // A zero height gives infinity or NaN, which is answered as 1 : 1 before the search.
        if (!float.IsFinite(f) || f <= 0) return new Vector2(1, 1);
        for (var i = 1; ; i++)
        {
            // Bounds the search: the ratio itself, over 1.
            if (i > 100_000) return new Vector2((float)Math.Round(f, 2, MidpointRounding.ToEven), 1);
            var v = (double)(f * i);
            if (Math.Round(v, 2, MidpointRounding.ToEven) == Math.Round(v, MidpointRounding.ToEven))
            {
                if (debug) Log.Debug("Aspect ratio is " + v + ":" + i + " (Resolution: " + x + "x" + y + ")");
                return new Vector2((float)Math.Round(v, 2, MidpointRounding.ToEven), i);
            }
        }
    }

    public static Vector2 GetAspectRatio(int x, int y) => GetAspectRatio(x, y, false);

    public static Vector2 GetAspectRatio(Vector2 resolution, bool debug = false) =>
        GetAspectRatio((int)resolution.X, (int)resolution.Y, debug);
}
