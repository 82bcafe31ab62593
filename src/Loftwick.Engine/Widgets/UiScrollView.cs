namespace Loftwick.Engine.Widgets;

/// <summary>
/// Clips its children to its rectangle and scrolls them up and down by wheel or drag. The scroll range is
/// <see cref="ContentHeight"/> when set, else as far as the lowest child reaches below the view.
/// </summary>
public sealed class UiScrollView : UiWidget
{
    private float _offset;

    public UiScrollView() => BlocksPointer = true;

    /// <summary>
    /// How far the content is scrolled, in reference units (0 = top), read within the range. A value set before
    /// the content has been laid out is kept and clamped once it has.
    /// </summary>
    public float Offset
    {
        get => Math.Clamp(_offset, 0, MaxOffset);
        set => _offset = float.IsNaN(value) ? 0 : Math.Max(0, value);
    }

    /// <summary>The content's full height in reference units; 0 measures the children instead.</summary>
    public float ContentHeight { get; set; }

    /// <summary>Reference units scrolled per wheel notch.</summary>
    public float WheelStep { get; set; } = 60;

    public float MaxOffset => ContentHeight > 0 ? Math.Max(0, ContentHeight - Size.Y) : Overflow;

    public void ScrollTo(float offset) => Offset = offset;

    // Measured by the layout pass: how far (reference units) the children reach below the view at offset 0.
    internal float Overflow;
    internal float MeasureMaxY;
}
