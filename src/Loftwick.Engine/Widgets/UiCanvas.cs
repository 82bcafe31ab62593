namespace Loftwick.Engine;

/// <summary>
/// Root of a widget tree. Widgets under it are laid out in reference units (default 540 x 960), centred on
/// the screen, scaled to fit, y up. Canvases draw over the 3D scene in ascending <see cref="Order"/>.
/// </summary>
public sealed class UiCanvas : Component
{
    public float ReferenceWidth { get; set; } = 540;
    public float ReferenceHeight { get; set; } = 960;
    public int Order { get; set; }

    /// <summary>Screen pixels per reference unit: the reference box fits inside the screen.</summary>
    public float Scale => Math.Min(World.Screen.Width / ReferenceWidth, World.Screen.Height / ReferenceHeight);
}
