using Loftwick.Platform.Host;
using Raylib_cs;

namespace Loftwick.Desktop.Services;

/// <summary>The clipboard through the open window.</summary>
public sealed class WindowClipboard : IClipboard
{
    public void SetText(string text) => Raylib.SetClipboardText(text);
}
