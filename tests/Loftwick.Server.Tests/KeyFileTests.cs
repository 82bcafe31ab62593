/*
 * Tests how key files in a server's data folder are created, replaced when damaged, and protected
 * by file modes. The theory starts a server to fill the folder, overwrites one key with too few
 * bytes, and starts a second server that must still rank and must report the damage. The race test
 * calls KeyFile.Load from twelve tasks at once on an empty folder. The last test looks at the
 * modes of the score database files while a server has them open.
 */
using Loftwick.Server.Scores;
using Loftwick.Server.Store;

namespace Loftwick.Server.Tests;

public sealed class KeyFileTests
{
    [Theory]
    [InlineData(BoardKey.FileName, 0)]
    [InlineData(BoardKey.FileName, 5)]
    [InlineData(DeviceKey.FileName, 0)]
    [InlineData(DeviceKey.FileName, 31)]
    public async Task A_short_key_left_by_a_kill_is_kept_aside_and_a_new_one_made(string keyFile, int length)
    {
        var folder = Directory.CreateTempSubdirectory("loftwick-key-").FullName;
        try
        {
            await using (var first = await EmbeddedServer.StartAsync(folder, s => { s.SqliteFullSync = false; s.AcceptUnproven = true; }))
                await PostAsync(first, "/reelcast/games/savescore.aspx", ServerHarness.SaveForm("other-device", 10));
            // Bytes 1, 2, 3 and so on make the damaged content recognisable in the copy kept
            // aside; length 0 gives an empty file.
            var damaged = Enumerable.Range(1, length).Select(i => (byte)i).ToArray();
            await File.WriteAllBytesAsync(Path.Combine(folder, keyFile), damaged);

            var logs = new LogSink();
            await using (var server = await EmbeddedServer.StartAsync(folder, s => { s.SqliteFullSync = false; s.AcceptUnproven = true; }, logs: logs))
            {
                await PostAsync(server, "/reelcast/games/savescore.aspx", ServerHarness.SaveForm("asker-device", 5));
                var records = ServerHarness.Parse(await PostAsync(server, "/reelcast/games/getscore.aspx",
                    new Dictionary<string, string> { ["gameid"] = ServerHarness.Game, ["uid"] = "asker-device" }));
                // The score of 10 was saved before the key was damaged and must still rank; the
                // asker sees its own uid but a mask for the other device.
                Assert.Equal(["10 masked", "5 asker-device"], records.Select(r => $"{r[0]} {(BoardKey.LooksLikeMask(r[4]) ? "masked" : r[4])}"));
            }
            Assert.Equal(KeyFile.KeyBytes, new FileInfo(Path.Combine(folder, keyFile)).Length);
            var aside = Assert.Single(Directory.GetFiles(folder, keyFile + ".damaged-*"));
            Assert.Equal(damaged, await File.ReadAllBytesAsync(aside));
            Assert.Contains(logs.Lines, l => l.Contains("was damaged") && l.Contains(Path.GetFileName(aside)));
            // Comparing two booleans checks both ways: the warning must appear for a replaced
            // device key and be absent for a board key.
            Assert.Equal(keyFile == DeviceKey.FileName, logs.Lines.Any(l => l.Contains("hashed with another")));
        }
        finally
        {
            // Pooled SQLite connections can hold the database file open after the server is
            // disposed, which blocks the delete on Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, true);
        }
    }

    private static async Task<string> PostAsync(EmbeddedServer server, string path, Dictionary<string, string> form)
    {
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        using var response = await http.PostAsync(path, new FormUrlEncodedContent(form));
        Assert.True(response.IsSuccessStatusCode);
        return await response.Content.ReadAsStringAsync();
    }

    [Fact]
    public async Task Servers_starting_at_once_on_an_empty_folder_all_read_the_same_whole_key()
    {
        for (var round = 0; round < 40; round++)
        {
            var folder = Directory.CreateTempSubdirectory("loftwick-key-race-").FullName;
            try
            {
                // The count must equal the number of tasks below, or SignalAndWait would block for
                // good.
                using var start = new Barrier(12);
                var keys = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => Task.Run(() =>
                {
                    start.SignalAndWait();
                    return KeyFile.Load(folder, BoardKey.FileName);
                })));
                Assert.All(keys, k => Assert.Equal(keys[0].Key, k.Key));
                // A value here would mean that one task took another's unfinished file for a
                // damaged one.
                Assert.All(keys, k => Assert.Null(k.KeptAside));
                Assert.Equal(KeyFile.KeyBytes, keys[0].Key.Length);
                Assert.Equal([BoardKey.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));
                if (!OperatingSystem.IsWindows())
                    Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(folder, BoardKey.FileName)));
            }
            finally
            {
                Directory.Delete(folder, true);
            }
        }
    }

    [Fact]
    public async Task The_score_file_and_its_log_are_made_readable_by_the_server_s_user_only()
    {
        if (OperatingSystem.IsWindows()) return;
        await using var h = await ServerHarness.StartAsync();
        await h.SaveAsync("device-0001", 5);

        // Listed while the server runs, because SQLite removes the -wal file when the last
        // connection closes.
        var files = Directory.GetFiles(h.Folder, "scores.db*");
        Assert.Contains(files, f => f.EndsWith("scores.db-wal", StringComparison.Ordinal));
        foreach (var file in files) Assert.Equal((file, UnixFileMode.UserRead | UnixFileMode.UserWrite), (file, File.GetUnixFileMode(file)));
    }
}
