/*
 * Carries the parsed options to DesktopApp.Run; a null means the option was left out, so the
 * fallback chosen there applies.
 */
namespace Loftwick.Desktop.Hosting;

/// <summary>What the command line asked for.</summary>
public sealed record DesktopOptions
{
    public string? Scene { get; init; }
    public string? DataDir { get; init; }
    public string? SettingsFile { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? Script { get; init; }
    public bool Headless { get; init; }
    public string? WriteIcons { get; init; }
}
