using Loftwick.Engine.Core;

namespace Loftwick.Engine.Widgets;

/// <summary>
/// Root of a widget tree. Widgets under it are laid out in reference units (default 540 x 960), y up, scaled
/// so the reference box fits inside the screen; a child of the canvas is placed from its anchor on the screen.
/// Canvases draw over the 3D scene in ascending <see cref="Order"/>, ties in the order they came to life.
/// </summary>
public sealed class UiCanvas : Component, IEngineHooked
{
    public float ReferenceWidth { get; set; } = 540;
    public float ReferenceHeight { get; set; } = 960;
    public int Order { get; set; }

    /// <summary>Screen pixels per reference unit: the reference box fits inside the screen.</summary>
    public float Scale => Math.Min(World.Screen.Width / ReferenceWidth, World.Screen.Height / ReferenceHeight);

    void IEngineHooked.Attached() => World.Widgets.AddCanvas(this);
    void IEngineHooked.Detached() => World.Widgets.RemoveCanvas(this);
}
