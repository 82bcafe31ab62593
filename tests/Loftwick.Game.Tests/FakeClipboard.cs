/*
 * Keeps the last text set in memory and leaves the system clipboard alone.
 */
using Loftwick.Platform.Host;

namespace Loftwick.Game.Tests;

public sealed class FakeClipboard : IClipboard
{
    public string? Text { get; private set; }
    public void SetText(string text) => Text = text;
}
