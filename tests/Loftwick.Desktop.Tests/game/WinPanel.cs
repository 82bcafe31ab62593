namespace Loftwick.Desktop.Tests.Game;

/// <summary>The win message's dark panel as a 540 x 960 window shows it.</summary>
public static class WinPanel
{
    /// <summary>
    /// Samples of the panel's plain band, between its stars and its title (the lines under the title hold the
    /// points, taps and coins), and how many of them have the panel's colour.
    /// </summary>
    public static (int Panel, int Total) Count(PngImage png)
    {
        int panel = 0, total = 0;
        for (var y = 442; y < 462; y += 2)
            for (var x = 70; x < 470; x += 4)
            {
                total++;
                var c = png[x, y];
                if (Math.Abs(c.R - 0x22) < 24 && Math.Abs(c.G - 0x3A) < 24 && Math.Abs(c.B - 0x66) < 24) panel++;
            }
        return (panel, total);
    }
}
