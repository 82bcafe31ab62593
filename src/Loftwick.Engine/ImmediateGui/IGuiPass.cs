namespace Loftwick.Engine.ImmediateGui;

/// <summary>
/// A component that draws in the GUI passes: called once per pass of a frame (layout, each press, release and
/// key, repaint) while live and started, ordered by its <see cref="Core.Component.GuiDepth"/>.
/// </summary>
public interface IGuiPass
{
    void OnGui(Gui gui);
}
