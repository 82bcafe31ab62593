namespace Loftwick.Desktop.Tests.Rendering;

/// <summary>Fonts as a launcher with a minimal environment meets them.</summary>
public sealed class FontWindowTests
{
    /// <summary>A menu launcher's PATH may hold nothing: the system fonts are still found, not the built-in pixel font.</summary>
    [SkippableFact]
    public void With_no_usable_path_the_system_fonts_are_still_found()
    {
        ProgramRunner.RequireDisplay();
        using var run = new ProgramRunner();
        var shot = run.PathOf("home.png");
        var result = run.RunDriven(["--data-dir", run.DataDir, "--scene", "Home", "--frames", "30", "--screenshot", shot], "true",
            programPath: "/nonexistent");

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("Texts are drawn with /", result.All);
        Assert.Contains("DejaVuSans.ttf", result.All);
        Assert.DoesNotContain("built-in font", result.All);
        Assert.Contains(File.ReadAllLines(Path.ChangeExtension(shot, ".texts.tsv")), l => l.StartsWith("ok\t", StringComparison.Ordinal));
    }
}
