/*
 * Checks how the game copes with a preferences file it cannot write, by driving a whole app rig
 * and reading the screen, the store's Problem and the captured log. Two tests provoke failures
 * through the AfterTempWritten callback, whose exception surfaces as a failed save; a directory in
 * the file's place and a folder made really unwritable bring failures from the file system itself.
 * The last test relies on the helpers at the end, which restrict the folder and then probe whether
 * a write still succeeds.
 */
using Loftwick.Engine.Logging;
using Loftwick.Game.Core;
using Loftwick.Game.Progress;
using Loftwick.Game.Scenes;
using Loftwick.Game.Tests.Lang;

namespace Loftwick.Game.Tests.Progress;

/// <summary>A data folder the game cannot write: the player is told once, on screen, and nothing claims the win was kept.</summary>
[Collection("Game")]
public sealed class UnsavedProgressTests
{
    public static TheoryData<string, string> Folders => new()
    {
        // case, why the note gives
        { "read-only", "the data folder is read-only" },
        { "full", "the disk is full" },
        { "prefs.json is a folder", "prefs.json in the data folder is a folder, not a file" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void A_save_that_fails_is_told_once_on_screen_and_the_win_is_not_claimed_kept(string name, string why)
    {
        var folder = Directory.CreateTempSubdirectory("loftwick-test-").FullName;
        var prefsPath = Path.Combine(folder, "prefs.json");
        // A directory at the path makes the save fail by itself, so the switch below gives no
        // callback for this case. File.Exists is false for a directory, so the last assertion
        // holds here too.
        if (name == "prefs.json is a folder") Directory.CreateDirectory(prefsPath);
        using var log = new LogCapture();
        using var app = GameRig.ForApp(folder);
        app.Prefs.AfterTempWritten = name switch
        {
            "read-only" => () => throw new UnauthorizedAccessException($"Access to the path '{prefsPath}' is denied."),
            "full" => () => throw new IOException("No space left on device", 28),
            _ => null,
        };

        // The failure has to be set up before this load, because loading a scene tries to save and
        // the notice follows from that attempt.
        app.Load(HomeScene.Name);
        var notice = app.World.FindFirst<UnsavedProgressNotice>()!;
        app.StepUntil(() => notice.Shown, "the unsaved-progress notice", 10);
        Assert.True(app.Visible(UnsavedProgressNotice.NoteName), name);
        Assert.Equal($"Progress cannot be saved: {why}. What you win now is lost when the game closes.", app.Text("UnsavedProgressText"));
        app.Press("UnsavedProgressBg");
        Assert.False(app.Visible(UnsavedProgressNotice.NoteName));

        // the win's own save fails too: the level says it is completed, and the note does not come back
        app.WinWithSolver("Level1");
        Assert.Equal(EnglishText.Of("level.completed"), app.Message!.Text);
        app.Load(HomeScene.Name);
        Assert.False(app.Visible(UnsavedProgressNotice.NoteName));
        // The problem still stands, so the hidden note means the player was already told, not that
        // saving has recovered.
        Assert.NotNull(app.Prefs.Problem);
        Assert.Equal(1, log.Lines.Count(l => l.Contains("Told the player that progress cannot be saved")));
        // each scene load tries again; the failure is logged once, and no line says it was saved
        Assert.Equal(1, log.Lines.Count(l => l.Contains("Could not save preferences") || l.Contains("is a folder, not a file;")));
        Assert.DoesNotContain(log.Lines, l => l.Contains("Preferences saved"));
        Assert.Equal(0, app.Prefs.WriteCount);
        Assert.False(File.Exists(prefsPath));
    }

    [Fact]
    public void A_save_that_works_again_is_logged_and_a_working_folder_shows_no_note()
    {
        using var log = new LogCapture();
        using var app = GameRig.ForApp();
        app.Load(HomeScene.Name);
        app.Host.StepFrames(5);
        Assert.False(app.World.FindFirst<UnsavedProgressNotice>()!.Shown);

        app.Prefs.AfterTempWritten = () => throw new IOException("No space left on device", 28);
        // The value is set once and its first save fails, so the second save must write a 5 that
        // survived in memory.
        app.Prefs.SetInt(PrefKeys.TotalMoney, 5);
        app.Prefs.Save();
        Assert.Equal(SaveProblemKind.DiskFull, app.Prefs.Problem?.Kind);
        app.Prefs.AfterTempWritten = null;
        app.Prefs.Save();
        Assert.Null(app.Prefs.Problem);
        Assert.True(log.Contains("saved to " + app.Prefs.FilePath + " again"));
        // A second store opened on the same path reads the file, not the rig's memory.
        Assert.Equal(5, PreferenceStore.Open(app.Prefs.FilePath!).GetInt(PrefKeys.TotalMoney));
    }

    [SkippableFact]
    public void A_really_read_only_data_folder_is_told_and_the_game_plays_on()
    {
        var folder = Directory.CreateTempSubdirectory("loftwick-test-").FullName;
        Skip.IfNot(MakeReadOnly(folder), "this machine cannot make a folder read-only for the test user");
        try
        {
            using var app = GameRig.ForApp(folder);
            app.Load(HomeScene.Name);
            var notice = app.World.FindFirst<UnsavedProgressNotice>()!;
            app.StepUntil(() => notice.Shown, "the unsaved-progress notice", 10);
            Assert.Contains("the data folder is read-only", app.Text("UnsavedProgressText"));
            app.WinWithSolver("Level1");
            Assert.Equal(SaveProblemKind.NotAllowed, app.Prefs.Problem?.Kind);
            // An empty folder shows that the failed saves left no partial file behind.
            Assert.Empty(Directory.GetFileSystemEntries(folder));
        }
        finally
        {
            // This comes first because an immutable folder allows neither a change of mode nor its
            // own deletion. The result is ignored, since the attribute is set only where chmod was
            // not enough.
            Chattr("-i", folder);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(folder, true);
        }
    }

    // chmod does not stop root; the immutable attribute does
    private static bool MakeReadOnly(string dir)
    {
        if (OperatingSystem.IsWindows()) return false;
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        // An ordinary user fails the probe after chmod, which settles it. Root still writes, so
        // chattr must both exit with 0 and make a second probe fail; otherwise the answer is false
        // and the test is skipped.
        if (!Writable(dir)) return true;
        return Chattr("+i", dir) && !Writable(dir);
    }

    /// <summary>
    /// Tries a real write, because the mode bits do not tell what the current user can do. Other
    /// exceptions than the two kinds caught pass through.
    /// </summary>
    private static bool Writable(string dir)
    {
        try
        {
            File.WriteAllText(Path.Combine(dir, "probe"), "");
            File.Delete(Path.Combine(dir, "probe"));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// Gives false when chattr exits with an error and also when it cannot be started, which .NET
    /// reports as a Win32Exception.
    /// </summary>
    private static bool Chattr(string flag, string dir)
    {
        try
        {
            var info = new System.Diagnostics.ProcessStartInfo("chattr") { RedirectStandardError = true, RedirectStandardOutput = true };
            info.ArgumentList.Add(flag);
            info.ArgumentList.Add(dir);
            using var p = System.Diagnostics.Process.Start(info)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
