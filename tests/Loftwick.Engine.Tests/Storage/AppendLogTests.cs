using Loftwick.Engine.Storage;

namespace Loftwick.Engine.Tests.Storage;

public sealed class AppendLogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lw-appendlog-").FullName;
    private string LogPath => Path.Combine(_dir, "game.log");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Two_writers_on_one_file_never_tear_or_overwrite_each_others_lines()
    {
        using var first = new AppendLog(LogPath, 64 * 1024 * 1024);
        using var second = new AppendLog(LogPath, 64 * 1024 * 1024);
        // the second opened after the first wrote: an offset taken at opening would write over the first's lines
        first.Append("first opened");
        Parallel.Invoke(
            () => { for (var i = 0; i < 2000; i++) first.Append($"first {i} " + new string('a', i % 300)); },
            () => { for (var i = 0; i < 2000; i++) second.Append($"second {i} " + new string('b', i % 300)); });

        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(4001, lines.Length);
        foreach (var who in new[] { "first", "second" })
            for (var i = 0; i < 2000; i++)
                Assert.Contains($"{who} {i} " + new string(who[0] == 'f' ? 'a' : 'b', i % 300), lines);
    }

    [Fact]
    public void A_file_past_its_cap_is_started_afresh_while_running_and_the_full_one_kept()
    {
        File.WriteAllText(LogPath, new string('o', 2000) + "\n");     // over the cap at opening: kept aside at once
        using var log = new AppendLog(LogPath, 1000);
        Assert.Equal(2001, new FileInfo(log.KeptPath).Length);

        for (var i = 0; i < 25; i++) log.Append($"line {i:00} " + new string('x', 90));

        // 100 bytes a line: ten lines to a file, the newest in the file, the ten before them kept
        Assert.Equal(Enumerable.Range(20, 5).Select(i => $"line {i:00}"), File.ReadAllLines(LogPath).Select(l => l[..7]));
        Assert.Equal(Enumerable.Range(10, 10).Select(i => $"line {i:00}"), File.ReadAllLines(log.KeptPath).Select(l => l[..7]));
    }

    [Fact]
    public async Task A_fifo_under_the_name_is_refused_at_once()
    {
        SafeFileTests.MakeFifo(LogPath);
        var open = Task.Run(() => new AppendLog(LogPath, 1000)).WaitAsync(TimeSpan.FromSeconds(10));
        await Assert.ThrowsAnyAsync<IOException>(() => open);
    }
}
