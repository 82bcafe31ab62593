using Loftwick.Engine.Core;

namespace Loftwick.Engine.Interaction;

/// <summary>
/// Marks the button the back key presses while it shows: a panel's way out (Close, Play on), so Escape closes
/// the topmost panel as that button would.
/// </summary>
public sealed class BackButton : Component
{
    /// <summary>Above the screen's own owners of the back key, below full-screen overlays.</summary>
    public int Depth { get; init; } = 30;

    protected internal override void OnEnabled() => Input.ClaimBack(this, Depth);

    protected internal override void OnDisabled() => Input.ReleaseBack(this);

    protected internal override void OnFrame()
    {
        if (Input.TryConsumeBack(this)) World.Pointer.Press(Object);
    }
}
