namespace Loftwick.Game.Levels.Editor;

/// <summary>A level file of the player's: its name, and the level or why it cannot be loaded.</summary>
public sealed record PlayerLevel(string Name, string Path, LevelLayout? Layout, string? Error)
{
    public bool CanLoad => Layout != null;
}
