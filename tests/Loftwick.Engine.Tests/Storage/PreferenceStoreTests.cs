namespace Loftwick.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lw-prefs-" + Guid.NewGuid().ToString("N"));
    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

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
        Assert.Equal(1, store.WriteCount);

        store.SetInt("Level", 4);
        store.AfterTempWritten = () => throw new Killed(); // the process dies between temporary file and rename
        Assert.Throws<Killed>(store.SaveIfChanged);
        Assert.True(File.Exists(PrefsPath + ".tmp"));

        var reopened = PreferenceStore.Open(PrefsPath);
        Assert.Equal((3, "Ann"), (reopened.GetInt("Level"), reopened.GetString("NameId")));
        reopened.SetInt("Level", 5);
        reopened.Save();
        Assert.Equal(5, PreferenceStore.Open(PrefsPath).GetInt("Level"));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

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
        Assert.Equal(content, File.ReadAllText(aside));
        store.SetInt("Level", 2);
        store.Save();
        Assert.Equal(2, PreferenceStore.Open(PrefsPath).GetInt("Level"));
    }
}
