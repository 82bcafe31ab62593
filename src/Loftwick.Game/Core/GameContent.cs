using Loftwick.Engine.Core;

namespace Loftwick.Game.Core;

/// <summary>The content folder: next to the program, where the build copies content/ (levels, texts).</summary>
public static class GameContent
{
    public static string Folder { get; set; } = DefaultFolder;

    private static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content");

    [ClassStateReset]
    private static void ResetClassState() => Folder = DefaultFolder;
}
