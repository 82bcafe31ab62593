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
        // The message's dark panel fills the middle of the screen.
        var (panel, total) = WinPanel.Count(png);
        Assert.True(panel > total * 0.8, $"the message panel is not on screen ({panel} of {total} samples)");
    }
}
