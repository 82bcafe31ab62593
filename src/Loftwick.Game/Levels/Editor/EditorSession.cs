using Loftwick.Engine.Core;

namespace Loftwick.Game.Levels.Editor;

/// <summary>The board in the editor and the name it was saved under: kept while the player tries it out and comes back.</summary>
public static class EditorSession
{
    public static LevelDraft Draft { get; set; } = new();

    /// <summary>The name the draft was last saved or opened under, offered again by "Save".</summary>
    public static string? Name { get; set; }

    [ClassStateReset]
    private static void ResetClassState()
    {
        Draft = new LevelDraft();
        Name = null;
    }

    /// <summary>Starts a fresh board.</summary>
    public static void New()
    {
        Draft = new LevelDraft();
        Name = null;
    }

    /// <summary>Opens a saved level for editing.</summary>
    public static void Open(string name, LevelLayout layout)
    {
        Draft = LevelDraft.From(layout);
        Name = name;
    }
}
