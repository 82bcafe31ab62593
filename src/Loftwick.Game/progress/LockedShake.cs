using System.Collections;
using Loftwick.Engine.Core;
using Loftwick.Game.Game.Effects;

namespace Loftwick.Game.Progress;

/// <summary>A locked select-screen tile wobbles with a soft sound when tapped, so the tap visibly reached it.</summary>
public static class LockedShake
{
    public const float Seconds = 0.3f;
    public const string RoutineName = "LockedShake";

    /// <summary>Shakes the tile about its resting place (a tap during a shake starts it again from there).</summary>
    public static void Start(Component tile, System.Numerics.Vector3 home)
    {
        TapRefusal.PlaySound(tile);
        tile.StopRoutine(RoutineName);
        tile.StartRoutine(Run(tile, home), RoutineName);
    }

    private static IEnumerator Run(Component tile, System.Numerics.Vector3 home)
    {
        var t = tile.Transform;
        for (var time = 0f; time < Seconds; time += tile.World.Time.DeltaTime)
        {
            t.LocalPosition = home + new System.Numerics.Vector3(MathF.Sin(time * 60f) * 0.12f * (1 - time / Seconds), 0, 0);
            yield return null;
        }
        t.LocalPosition = home;
    }
}
