using Loftwick.Server.Core;
using Loftwick.Server.Scores;

namespace Loftwick.Server.Tests;

public sealed class KeyFileTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(31)]
    public async Task A_short_key_left_by_a_kill_is_kept_aside_and_a_new_one_made(int length)
    {
        var folder = Directory.CreateTempSubdirectory("loftwick-key-").FullName;
        try
        {
            var damaged = Enumerable.Range(1, length).Select(i => (byte)i).ToArray();
            await File.WriteAllBytesAsync(Path.Combine(folder, BoardKey.FileName), damaged);
            var logs = new LogSink();
            await using (var server = await EmbeddedServer.StartAsync(folder, s => s.SqliteFullSync = false, logs: logs))
            {
                using var http = new HttpClient { BaseAddress = server.BaseAddress };
                using var save = await http.PostAsync("/reelcast/games/savescore.aspx", new FormUrlEncodedContent(ServerHarness.SaveForm("other-device", 10)));
                Assert.True(save.IsSuccessStatusCode);
                using var get = await http.PostAsync("/reelcast/games/getscore.aspx",
                    new FormUrlEncodedContent(new Dictionary<string, string> { ["gameid"] = ServerHarness.Game, ["uid"] = "asker-device" }));
                Assert.True(get.IsSuccessStatusCode);
                Assert.Matches("^h[0-9a-f]{24}$", ServerHarness.Parse(await get.Content.ReadAsStringAsync())[0][4]);
            }
            Assert.Equal(KeyFile.KeyBytes, new FileInfo(Path.Combine(folder, BoardKey.FileName)).Length);
            var aside = Assert.Single(Directory.GetFiles(folder, BoardKey.FileName + ".damaged-*"));
            Assert.Equal(damaged, await File.ReadAllBytesAsync(aside));
            Assert.Contains(logs.Lines, l => l.Contains("was damaged") && l.Contains(Path.GetFileName(aside)));
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public async Task Servers_starting_at_once_on_an_empty_folder_all_read_the_same_whole_key()
    {
        for (var round = 0; round < 40; round++)
        {
            var folder = Directory.CreateTempSubdirectory("loftwick-key-race-").FullName;
            try
            {
                using var start = new Barrier(12);
                var keys = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => Task.Run(() =>
                {
                    start.SignalAndWait();
                    return KeyFile.Load(folder, BoardKey.FileName);
                })));
                Assert.All(keys, k => Assert.Equal(keys[0].Key, k.Key));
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
}
