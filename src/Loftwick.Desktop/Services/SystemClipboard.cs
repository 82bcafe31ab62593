using Loftwick.Platform.Host;

namespace Loftwick.Desktop.Services;

/// <summary>The clipboard with no window of our own (headless runs): through the desktop's clipboard tools.</summary>
public sealed class SystemClipboard : IClipboard
{
    public void SetText(string text) => TextCopy.ClipboardService.SetText(text);
}
