using Loftwick.Desktop.Hosting;

namespace Loftwick.Desktop.Tests.Game;

/// <summary>Level 1 played to the end in the real window by a script, as a player would.</summary>
public sealed class LevelWindowTests
{
    [SkippableFact]
    public void Level1_is_won_in_the_window_and_the_message_shows_on_screen()
    {
        ProgramRunner.RequireDisplay();
        using var run = new ProgramRunner();
        var shot = run.PathOf("won.png");
        var script = $"""
            wait 1
            {Scripts.WinLevel1}
            wait 4
            expect-text EndLvlMsg "Level Completed"
            # the interstitial shown at every level end is closed by its button in the top-right corner
            tap-at 455 52
            wait 1
            expect-text EndLvlMsg "Level Completed"
            """;

        var result = run.RunScript(script, "--scene", "Level1", "--screenshot", shot);

        Assert.True(result.ExitCode == ExitCodes.Ok, result.ToString());
        var png = PngImage.Load(shot);
        Assert.True(png.DistinctColours() > 500, "the frame looks blank");
        // The message's dark panel fills the middle of the screen: a band left of its stars, over its home button.
        int panel = 0, total = 0;
        for (var y = 395; y < 445; y += 2)
        for (var x = 70; x < 150; x += 4)
        {
            total++;
            var c = png[x, y];
            if (Math.Abs(c.R - 0x22) < 24 && Math.Abs(c.G - 0x3A) < 24 && Math.Abs(c.B - 0x66) < 24) panel++;
        }
        Assert.True(panel > total * 0.8, $"the message panel is not on screen ({panel} of {total} samples)");
    }
}
