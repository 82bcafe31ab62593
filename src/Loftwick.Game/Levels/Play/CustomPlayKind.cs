namespace Loftwick.Game.Levels.Play;

/// <summary>Where a level played outside the level chain came from, which decides where a win leads.</summary>
public enum CustomPlayKind
{
    /// <summary>The editor's board: a win returns to the editor.</summary>
    Editor = 0,
    /// <summary>A saved level from "My levels".</summary>
    MyLevel = 1,
    /// <summary>The level of the day: a win is recorded and goes to its board.</summary>
    Daily = 2,
}
