using Loftwick.Engine.Core;

namespace Loftwick.Game.Levels.Editor;

/// <summary>The board in the editor and the name it was saved under: kept while the player tries it out and comes back.</summary>
public static class EditorSession
{
    public static LevelDraft Draft { get; set; } = new();

    /// <summary>The name the draft was last saved or opened under, offered again by "Save".</summary>
    public static string? Name { get; set; }

    /// <summary>The file the draft came from or was last saved to; saving under the same name writes it again.</summary>
    public static string? FilePath { get; set; }

    // the draft as it was last started, opened or saved: anything since is unsaved work
    private static LevelDraft? _kept;
    private static int _keptVersion;

    [ClassStateReset]
    private static void ResetClassState()
    {
        Draft = new LevelDraft();
        Name = null;
        FilePath = null;
        Keep();
    }

    /// <summary>True when the board has changed since it was started, opened or saved (a board set from outside counts as changed).</summary>
    public static bool HasUnsavedWork => !ReferenceEquals(Draft, _kept) || Draft.Version != _keptVersion;

    /// <summary>What the board is now has been saved.</summary>
    public static void Keep()
    {
        _kept = Draft;
        _keptVersion = Draft.Version;
    }

    /// <summary>Starts a fresh board.</summary>
    public static void New()
    {
        Draft = new LevelDraft();
        Name = null;
        FilePath = null;
        Keep();
    }

    /// <summary>Opens a saved level for editing: its name as listed, spaces and all, and its own file.</summary>
    public static void Open(string name, string path, LevelLayout layout)
    {
        Draft = LevelDraft.From(layout);
        Name = name;
        FilePath = path;
        Keep();
    }
}
