using System.Numerics;
using Loftwick.Engine.Core;

namespace Loftwick.Game.Game.Effects;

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
    /// <summary>How near, sideways, another popup's text may stand before this one moves: about the text's width.</summary>
    public float Reach = 1.7f;

    public SceneObject? Text;
    private bool _placed;

    public Vector3 TextPosition => Text?.Transform.Position ?? Transform.Position;

    // The places tried in turn: where it was made, beside it (inward first), then a row and two rows up.
    private static readonly (float X, float Y)[] Places = { (0f, 0f), (1f, 0f), (-1f, 0f), (0f, 1f), (1f, 1f), (-1f, 1f), (0f, 2f) };

    // room for every popup quick play keeps alive, so placing one allocates nothing
    private readonly List<PopupStagger> _others = new(16);

    protected override void OnCreated() => _placed = false; // a pooled popup lives again

    protected override void OnStarted()
    {
        if (Text == null) { _placed = true; return; }
        World.FindAll(_others);
        var home = Text.Transform.LocalPosition;
        var start = TextPosition;
        var inward = start.X > 0 ? -1f : 1f;
        foreach (var (px, dy) in Places)
        {
            var dx = px * inward;
            var at = start + new Vector3(dx * Side, dy * Step, 0);
            if (Taken(at)) continue;
            Text.Transform.LocalPosition = home + new Vector3(dx * Side, dy * Step, 0);
            break;
        }
        _others.Clear();
        _placed = true;
    }

    private bool Taken(Vector3 at)
    {
        foreach (var o in _others)
        {
            if (o == this || !o._placed || o.Object.IsDestroyed) continue;
            var p = o.TextPosition;
            if (MathF.Abs(p.X - at.X) < MathF.Max(Reach, o.Reach) && MathF.Abs(p.Y - at.Y) < Step - 0.02f) return true;
        }
        return false;
    }
}
