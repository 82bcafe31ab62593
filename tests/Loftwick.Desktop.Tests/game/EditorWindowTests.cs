/*
 * Drives the level editor through scripts in two launches of the real program that share one data
 * directory. The first builds, plays and saves a level; the second must find it in the list and
 * start it, which works only if it was stored on disk.
 */
using Loftwick.Desktop.Hosting;

namespace Loftwick.Desktop.Tests.Game;

/// <summary>The level editor in the real window: a level built, judged, played, won and saved, then found after a relaunch.</summary>
public sealed class EditorWindowTests
{
    [SkippableFact]
    public void A_level_made_in_the_window_is_won_saved_and_listed_after_a_relaunch()
    {
        ProgramRunner.RequireDisplay();
        using var run = new ProgramRunner();
        var shot = run.PathOf("editor.png");

        // Two red blocks lie side by side with the dragon on the left one, so a single tap on
        // Block_0_0 pops the pair and brings the dragon down. The eight Backspaces clear the
        // suggested name before Castle is typed; any letters left over would end up in the file
        // name checked below.
        var made = run.RunScript($"""
            wait-frames 3
            tap ToolRed
            tap Cell_0_0
            tap Cell_1_0
            tap ToolDragon
            tap Cell_0_1
            wait 1
            expect-text EditorStatus "Winnable in 1 tap"
            screenshot {shot}
            tap PlayButton
            wait 1
            expect-scene PlayLevel
            tap Block_0_0
            wait 8
            expect-scene Editor
            tap SaveButton
            wait-frames 2
            key Backspace
            key Backspace
            key Backspace
            key Backspace
            key Backspace
            key Backspace
            key Backspace
            key Backspace
            type Castle
            key Enter
            wait-frames 2
            expect-text EditorStatus "Saved as"
            """, "--scene", "Editor");
        Assert.True(made.ExitCode == ExitCodes.Ok, made.ToString());
        Assert.True(PngImage.Load(shot).DistinctColours() > 300, "the editor looks blank");
        Assert.True(File.Exists(Path.Combine(run.DataDir, "levels", "Castle.txt")));

        // The same ProgramRunner is used again, so this launch reads the data directory the first
        // one wrote.
        var listed = run.RunScript("""
            wait-frames 2
            tap MyLevelsButton
            wait-frames 3
            expect-scene MyLevels
            expect-text LevelName0 Castle
            tap Play0
            wait 1
            expect-scene PlayLevel
            """, "--scene", "MainMenu");
        Assert.True(listed.ExitCode == ExitCodes.Ok, listed.ToString());
    }
}
