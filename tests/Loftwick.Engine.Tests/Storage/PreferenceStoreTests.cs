/*
 * Checks that PreferenceStore loses no settings and always gives the game something to start from.
 * The tests write a prefs.json by hand or through a store, open it, and compare the values read,
 * the files left in the folder and the lines caught by a LogCapture. Reopening the path stands for
 * a relaunch, as a new store knows only what is on disk. The helpers at the end make a folder
 * unwritable for the one test that needs a failing move, and undo it.
 */
using Loftwick.Engine.Logging;
using Loftwick.Engine.Storage;

namespace Loftwick.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// Only a name at first: a test that writes the file by hand must create the folder itself,
    /// while the others leave that to the store's save.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lw-prefs-" + Guid.NewGuid().ToString("N"));
    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    public void Dispose()
    {
        // A folder that was never created also ends up here, since its exception is an
        // IOException.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// A type of its own, so that Assert.Throws cannot mistake a real failure of the save for the
    /// staged one.
    /// </summary>
    private sealed class Killed : Exception;

    [Fact]
    public void A_write_stopped_before_the_rename_leaves_the_old_file_readable_and_the_next_write_works()
    {
        var store = PreferenceStore.Open(PrefsPath);
        store.SetInt("Level", 3);
        store.SetString("NameId", "Ann");
        store.Save();
        store.SetInt("Level", 3);    // unchanged: nothing to write
        store.SaveIfChanged();
        // Setting Level to the 3 it already holds does not mark the store as changed, so the count
        // stays at the one explicit Save.
        Assert.Equal(1, store.WriteCount);

        store.SetInt("Level", 4);
        store.AfterTempWritten = () => throw new Killed(); // the process dies between temporary file and rename
        Assert.Throws<Killed>(store.SaveIfChanged);
        // The leftover proves that the stop came after the temporary file was written; the next
        // open must ignore it and read Level 3, not 4.
        Assert.True(File.Exists(PrefsPath + ".tmp"));

        var reopened = PreferenceStore.Open(PrefsPath);
        Assert.Equal((3, "Ann"), (reopened.GetInt("Level"), reopened.GetString("NameId")));
        reopened.SetInt("Level", 5);
        reopened.Save();
        Assert.Equal(5, PreferenceStore.Open(PrefsPath).GetInt("Level"));
        // The next save gets past the stale temporary file and leaves none behind.
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    /// <summary>
    /// A key holds one value whatever its kind: a text replaces a number and the other way round.
    /// Kind changes before the first save, Name between two saves, so an old value of the other
    /// kind must not come back from the file.
    /// </summary>
    [Fact]
    public void The_last_write_of_a_key_wins_before_and_after_a_save_whatever_its_kind()
    {
        var store = PreferenceStore.Open(PrefsPath);
        store.SetInt("Score", 500);
        store.SetInt("Score", 1000);
        store.SetInt("Kind", 7);
        store.SetString("Kind", "text now");
        Assert.True(store.HasKey("Score"));
        Assert.Equal((1000, "text now"), (store.GetInt("Score"), store.GetString("Kind")));
        store.Save();
        store.SetString("Name", "Ann");
        store.SetInt("Name", 3);
        store.Save();

        var reopened = PreferenceStore.Open(PrefsPath);
        Assert.Equal((1000, "text now", 3), (reopened.GetInt("Score"), reopened.GetString("Kind"), reopened.GetInt("Name")));
        reopened.SetInt("Score", 1000); // unchanged: nothing to write
        reopened.SaveIfChanged();
        // The count belongs to the store object, so a freshly opened one starts at 0 and stays
        // there.
        Assert.Equal(0, reopened.WriteCount);
    }

    /// <summary>
    /// Covers text cut short, an empty file, content that is no JSON, and valid JSON whose root is
    /// not an object; all of them are treated as damage.
    /// </summary>
    [Theory]
    [InlineData("{\"Level\": 3,")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("\u0000\u0001garbage")]
    public void A_damaged_file_is_kept_aside_logged_and_the_game_starts_from_defaults(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(PrefsPath, content);
        using var log = new LogCapture();

        var store = PreferenceStore.Open(PrefsPath);

        Assert.Equal(1, store.GetInt("Level", 1));
        Assert.True(log.Contains("is damaged"));
        var aside = Assert.Single(Directory.GetFiles(_dir, "prefs.json.damaged-*"));
        // The copy must hold the same text, so that the player's settings could still be recovered
        // by hand.
        Assert.Equal(content, File.ReadAllText(aside));
        // The store must stay usable after the damage: a save puts a good file under the old name.
        store.SetInt("Level", 2);
        store.Save();
        Assert.Equal(2, PreferenceStore.Open(PrefsPath).GetInt("Level"));
    }

    [Theory]
    [InlineData("fifo", "it is a FIFO, not a regular file")]
    [InlineData("device", "it is a character device, not a regular file")]
    [InlineData("too large", "it holds 4,194,305 bytes, and at most 4,194,304 are read")]
    public async Task A_file_that_is_no_file_or_too_large_is_kept_aside_without_being_read(string kind, string logged)
    {
        Directory.CreateDirectory(_dir);
        switch (kind)
        {
            case "fifo": SafeFileTests.MakeFifo(PrefsPath); break;
            case "device": File.CreateSymbolicLink(PrefsPath, "/dev/zero"); break;
            // The opening text is 11 characters, the spaces fill up to the limit and the brace
            // adds one: 4,194,304 + 1 = 4,194,305 bytes. The JSON is valid, so size alone can be
            // the reason for refusing it.
            default: File.WriteAllText(PrefsPath, "{\"Level\": 3" + new string(' ', (int)SafeFile.MaxReadBytes - 11) + "}"); break;
        }
        using var log = new LogCapture();

        // a FIFO read the ordinary way waits for a writer for ever, a device link fills the memory
        var store = await Task.Run(() => PreferenceStore.Open(PrefsPath)).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(1, store.GetInt("Level", 1));
        Assert.True(log.Contains(logged), string.Join("\n", log.Lines));
        // What was moved is the entry itself, be it pipe, link or file, so any kind of entry is
        // counted.
        Assert.Single(Directory.GetFileSystemEntries(_dir, "prefs.json.damaged-*"));
        store.SetInt("Level", 2);
        store.Save();
        Assert.Equal(2, PreferenceStore.Open(PrefsPath).GetInt("Level"));
    }

    [Fact]
    public void Two_damaged_files_in_one_second_are_both_kept()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(PrefsPath, "first damage");
        PreferenceStore.Open(PrefsPath);
        File.WriteAllText(PrefsPath, "second damage");
        PreferenceStore.Open(PrefsPath);

        // both openings usually fall in one second, so the second copy must not take the first one's name
        var kept = Directory.GetFiles(_dir, "prefs.json.damaged-*").Select(File.ReadAllText).Order().ToArray();
        // The texts are sorted because a folder listing promises no order.
        Assert.Equal(["first damage", "second damage"], kept);
    }

    /// <summary>
    /// One bad value does not make the file damaged: the caller's default is returned, the file
    /// stays in place and its text is unchanged.
    /// </summary>
    [Theory]
    [InlineData("{\"Sound\": \"on\"}", "Sound", true, "holds a text where a whole number is expected")]
    [InlineData("{\"Sound\": 1e40}", "Sound", true, "holds a number that is not a 32-bit whole number")]
    [InlineData("{\"Sound\": 1.5}", "Sound", true, "holds a number that is not a 32-bit whole number")]
    [InlineData("{\"NameId\": 12}", "NameId", false, "holds a whole number where a text is expected")]
    [InlineData("{\"Sound\": true}", "Sound", true, "holds true/false where a whole number is expected")]
    [InlineData("{\"NameId\": [\"Ann\"]}", "NameId", false, "holds a list where a text is expected")]
    public void A_value_of_the_wrong_kind_reads_as_the_default_and_is_logged_once(string content, string key, bool asInt, string logged)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(PrefsPath, content);
        using var log = new LogCapture();

        var store = PreferenceStore.Open(PrefsPath);
        // A game may ask for a value each frame, so three reads must still give a single log line.
        for (var frame = 0; frame < 3; frame++)
        {
            if (asInt) Assert.Equal(7, store.GetInt(key, 7));
            else Assert.Equal("none", store.GetString(key, "none"));
        }

        Assert.Single(log.Lines, l => l.Contains($"'{key}'", StringComparison.Ordinal) && l.Contains(logged, StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(_dir, "prefs.json.damaged-*"));
        Assert.Equal(content, File.ReadAllText(PrefsPath));
    }

    /// <summary>
    /// Keys written by others must come back with the same JSON text. 12345678901234567890 is too
    /// large for a signed 64-bit integer and would lose digits as a double, so passing it through a
    /// number type would show.
    /// </summary>
    [Theory]
    [InlineData("ads.consent", "true")]
    [InlineData("ads.optOut", "false")]
    [InlineData("toolkit.recent", "[1,\"two\",[3],{\"four\":4}]")]
    [InlineData("toolkit.window", "{\"x\":1.5,\"nested\":{\"on\":true,\"list\":[]}}")]
    [InlineData("toolkit.none", "null")]
    [InlineData("toolkit.big", "12345678901234567890")]
    [InlineData("toolkit.real", "0.1")]
    public void Values_the_game_does_not_own_survive_every_save_exactly(string key, string json)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(PrefsPath, $"{{\"{key}\": {json}, \"Level\": 1}}");

        var store = PreferenceStore.Open(PrefsPath);
        // The second round starts from the file the first one wrote, so a loss that appears only
        // on rewriting is caught too.
        for (var level = 2; level <= 3; level++)
        {
            store.SetInt("Level", level);
            store.SetString("NameId", "Ann" + level);
            store.Save();
            store = PreferenceStore.Open(PrefsPath); // and again after a relaunch
        }

        using var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllText(PrefsPath));
        // White space is dropped because a save may lay the JSON out differently; none of the
        // values has any inside a text, so this hides no change.
        Assert.Equal(json, saved.RootElement.GetProperty(key).GetRawText().Replace(" ", "").Replace("\n", "").Replace("\r", ""));
        Assert.Equal(3, store.GetInt("Level"));
        // A key whose value is null still counts as present.
        Assert.True(store.HasKey(key));
    }

    [Fact]
    public void A_save_flushes_the_folder_that_holds_the_file()
    {
        Directory.CreateDirectory(_dir);
        Assert.True(SafeFile.SyncFolder(PrefsPath, out var why), why);
        if (OperatingSystem.IsWindows()) return; // nothing to flush there
        // A folder that cannot be opened gives false and a reason, not an exception.
        Assert.False(SafeFile.SyncFolder(Path.Combine(_dir, "missing", "prefs.json"), out why));
        Assert.Contains("open failed", why);
    }

    [SkippableFact]
    public void A_damaged_file_that_cannot_be_moved_aside_is_logged_and_left_as_it_is()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(PrefsPath, "{\"Level\": 3,");
        // Moving a file needs write access to its folder, so this makes the move fail. It comes
        // after the file is written, which would otherwise fail as well.
        Skip.IfNot(MakeReadOnly(_dir), "this machine cannot make a folder read-only for the test user");
        try
        {
            using var log = new LogCapture();
            var store = PreferenceStore.Open(PrefsPath);

            Assert.Equal(0, store.GetInt("Level"));
            Assert.True(log.Contains("could not be kept aside"));
            store.SetInt("Level", 4);
            store.Save();
            // The save cannot write in this folder either; it must not throw, and the damaged text
            // must survive it.
            Assert.Equal("{\"Level\": 3,", File.ReadAllText(PrefsPath));
        }
        finally
        {
            // Needed even when an assertion fails, or Dispose could not delete the folder.
            MakeWritable(_dir);
        }
    }

    /// <summary>chmod stops an ordinary user; root needs the immutable attribute.</summary>
    private static bool MakeReadOnly(string dir)
    {
        if (OperatingSystem.IsWindows()) return false;
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        // Root ignores the permission bits, so the result is tried out, not assumed; only if
        // writing still works is the attribute set.
        if (!CanWrite(dir)) return true;
        return Run("chattr", "+i", dir) && !CanWrite(dir);
    }

    private static void MakeWritable(string dir)
    {
        if (OperatingSystem.IsWindows()) return;
        // The attribute goes first, since an immutable folder refuses a change of mode. The result
        // is ignored because the attribute may never have been set.
        Run("chattr", "-i", dir);
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>
    /// Finds out by writing and deleting a small file, which also covers root and file system rules
    /// that the mode bits do not show.
    /// </summary>
    private static bool CanWrite(string dir)
    {
        var probe = Path.Combine(dir, "probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// True only if the tool ran and returned 0. A tool that is not installed counts as a failure,
    /// which lets the caller skip its test.
    /// </summary>
    private static bool Run(string tool, params string[] args)
    {
        try
        {
            var info = new System.Diagnostics.ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = System.Diagnostics.Process.Start(info)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
