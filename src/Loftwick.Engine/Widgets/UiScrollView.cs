using System.Numerics;

namespace Loftwick.Engine;

/// <summary>Clips its children to its rectangle and scrolls them by wheel or drag, within the content's height.</summary>
public sealed class UiScrollView : UiWidget
{
    /// <summary>How far the content is scrolled, in reference units (0 = top).</summary>
    public float Offset { get; set; }

    /// <summary>The content's full height in reference units.</summary>
    public float ContentHeight { get; set; }

    public float MaxOffset => Math.Max(0, ContentHeight - Size.Y);

    public void ScrollTo(float offset) => Offset = Math.Clamp(offset, 0, MaxOffset);

    public Vector2 ContentShift => new(0, Offset);
}
