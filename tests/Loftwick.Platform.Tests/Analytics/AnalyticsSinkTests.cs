/*
 * Checks the analytics sink by what it leaves on disk and in its in-memory list of recent events.
 * Each test opens a sink on a temporary folder of its own, sends it events and reads the result
 * back, so no test sees another's file. The cases are the form of a line, the rollover at a size
 * cap, and a path that cannot be written.
 */
using System.Text.Json;
using Loftwick.Engine.Logging;
using Loftwick.Platform.Analytics;

namespace Loftwick.Platform.Tests.Analytics;

public sealed class AnalyticsSinkTests
{
    [Fact]
    public void Events_are_appended_as_json_lines_in_the_data_folder()
    {
        var folder = Directory.CreateTempSubdirectory("loftwick-analytics-").FullName;
        // The fixed clock makes the time field an exact string to compare: round-trip form, with
        // seven decimals and the zero offset spelled out.
        var sink = AnalyticsSink.ForDataFolder(folder, () => new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero));
        sink.GameStart();
        sink.CustomEvent("Scene Change", new Dictionary<string, object?> { ["Scene Name"] = "Home", ["time_elapsed"] = 1.5f });

        var lines = File.ReadAllLines(Path.Combine(folder, AnalyticsSink.FileName));
        Assert.Equal(2, lines.Length);
        // Lines stand in call order, so the custom event is the second one, after the game start.
        using var doc = JsonDocument.Parse(lines[1]);
        Assert.Equal("Scene Change", doc.RootElement.GetProperty("event").GetString());
        Assert.Equal("2026-01-02T03:04:05.0000000+00:00", doc.RootElement.GetProperty("time").GetString());
        Assert.Equal("Home", doc.RootElement.GetProperty("params").GetProperty("Scene Name").GetString());
        // 1.5 is exact both as a float and as a double, so the value survives the trip through
        // JSON unchanged.
        Assert.Equal(1.5, doc.RootElement.GetProperty("params").GetProperty("time_elapsed").GetDouble());
        Assert.Equal(AnalyticsSink.GameStartEvent, JsonDocument.Parse(lines[0]).RootElement.GetProperty("event").GetString());
    }

    [Fact]
    public void A_long_run_starts_the_file_afresh_past_its_cap_keeping_the_full_one()
    {
        var folder = Directory.CreateTempSubdirectory("loftwick-analytics-").FullName;
        var sink = AnalyticsSink.ForDataFolder(folder, maxBytes: 1000);
        // Sixty events come to several times the 1000 bytes allowed, so the file has to roll over
        // during the loop.
        for (var i = 0; i < 60; i++) sink.CustomEvent("Scene Change", new Dictionary<string, object?> { ["Scene Name"] = $"Level{i}" });

        var path = Path.Combine(folder, AnalyticsSink.FileName);
        Assert.InRange(new FileInfo(path).Length, 1, 1000);
        // The lower bound shows that the file set aside was at least half full, so a rollover
        // after every few events would fail here.
        Assert.InRange(new FileInfo(path + ".1").Length, 500, 1000);
        // the newest event is in the file, whole
        Assert.Equal("Level59", JsonDocument.Parse(File.ReadLines(path).Last()).RootElement.GetProperty("params").GetProperty("Scene Name").GetString());
    }

    [Fact]
    public void An_unwritable_file_is_logged_once_and_events_stay_in_memory()
    {
        var folder = Directory.CreateTempSubdirectory("loftwick-analytics-").FullName;
        Directory.CreateDirectory(Path.Combine(folder, AnalyticsSink.FileName)); // a folder where the file should be
        using var log = new LogCapture();
        var sink = AnalyticsSink.ForDataFolder(folder);
        sink.GameStart();
        sink.GameStart();
        // Both events fail to reach the disk, yet only one line is logged.
        Assert.Single(log.Lines, l => l.Contains("Analytics: cannot write"));
        Assert.Equal(2, sink.Recent.Count);
    }
}
