using System.Numerics;
using Loftwick.Engine.Core;

namespace Loftwick.Game.Game;

/// <summary>
/// Moves a score popup's text aside when popups already show at the same spot, so that two gains at one
/// place (the last block of a column and the dragon landing there) read as two "+500", not one smear. It
/// goes sideways first, toward the middle of the screen (a "Saved!" rises straight up from a dragon), then
/// higher. Only the text moves; the popup itself stays where its gain happened.
/// </summary>
public sealed class PopupStagger : Component
{
    public const float Step = 0.62f;
    public const float Side = 1.8f;
    public const float Reach = 1.7f;

    public SceneObject? Text;
    private bool _placed;

    public Vector3 TextPosition => Text?.Transform.Position ?? Transform.Position;

    protected override void OnStarted()
    {
        if (Text == null) { _placed = true; return; }
        var others = World.FindAll<PopupStagger>().Where(o => o != this && o._placed && !o.Object.IsDestroyed).ToList();
        var home = Text.Transform.LocalPosition;
        var start = TextPosition;
        var inward = start.X > 0 ? -1f : 1f;
        foreach (var (dx, dy) in new[] { (0f, 0f), (inward, 0f), (-inward, 0f), (0f, 1f), (inward, 1f), (-inward, 1f), (0f, 2f) })
        {
            var at = start + new Vector3(dx * Side, dy * Step, 0);
            if (others.Any(o => MathF.Abs(o.TextPosition.X - at.X) < Reach && MathF.Abs(o.TextPosition.Y - at.Y) < Step - 0.02f)) continue;
            Text.Transform.LocalPosition = home + new Vector3(dx * Side, dy * Step, 0);
            break;
        }
        _placed = true;
    }
}
