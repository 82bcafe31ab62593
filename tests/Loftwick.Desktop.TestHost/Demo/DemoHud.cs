using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.ImmediateGui;
using Loftwick.Engine.Input;

namespace Loftwick.Desktop.TestHost.Demo;

/// <summary>The count of popped boxes: on the GUI and in the 3D title.</summary>
public sealed class DemoHud : Component, IGuiPass
{
    private readonly GuiStyle _style = new() { FontSize = 26, Alignment = TextAnchor.MiddleLeft, Bold = true, TextColor = Color.White };

    private TextMesh? _title;
    private int _shown = -1;

    protected override void OnStarted() => _title = FindObject("Title")?.GetComponent<TextMesh>();

    protected override void OnFrame()
    {
        // Tab turns the screen, to try the window's portrait and landscape shapes
        if (Input.KeyWentDown(Key.Tab))
            Screen.SetOrientation(Screen.Orientation == ScreenOrientation.Portrait ? ScreenOrientation.Landscape : ScreenOrientation.Portrait);
        if (_title == null || _shown == TapToPop.Popped) return;
        _shown = TapToPop.Popped;
        _title.Text = _shown == 0 ? "Tap a box to pop it" : $"{_shown} popped! Tap another";
    }

    void IGuiPass.OnGui(Gui gui)
    {
        gui.DrawRect(new Rect(12, 12, 200, 44), new Color(0.1f, 0.15f, 0.3f, 0.55f));
        gui.Label(new Rect(26, 12, 190, 44), $"Popped: {TapToPop.Popped}", _style);
    }
}
