/*
 * Checks how many log lines a request leaves and at which level. Each case starts its own server
 * with a LogSink, sends the request under test, then a marker request, and looks at the collected
 * lines only once the marker's refusal has shown up among them.
 */
using Microsoft.Extensions.Logging;

namespace Loftwick.Server.Tests;

public sealed class RequestLogTests
{
    public static TheoryData<string, string, string, LogLevel?> Requests => new()
    {
        // what, path, form (uid;score; "" for none), the level of its one line (null: below Information)
        { "a save", "/reelcast/games/savescore.aspx", "device-0001;500", null },
        { "a ranking", "/reelcast/games/getscore.aspx", "device-0001;", null },
        { "a bad field", "/reelcast/games/savescore.aspx", "x;500", LogLevel.Warning },
        { "too many", "/reelcast/games/savescore.aspx", "device-0002;500", LogLevel.Warning },
        { "an unknown path", "/wp-login.php", "", null },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task Each_request_writes_one_line_at_most_answered_ones_below_information_refusals_at_warning(
        string what, string path, string form, LogLevel? level)
    {
        var logs = new LogSink();
        // In the "too many" case the limit of 1 is used up by the save on the next line, so the
        // request under test is answered with 429.
        await using var h = await ServerHarness.StartAsync(s => s.SavesPerDevicePerMinute = what == "too many" ? 1 : 0, logs: logs);
        if (what == "too many") await h.SaveAsync("device-0002", 1);
        var fields = form.Split(';');
        using (var response = await h.PostAsync(path, form == "" ? [] : ServerHarness.SaveForm(fields[0], fields[1] == "" ? 0 : long.Parse(fields[1]))))
            await response.Content.ReadAsStringAsync();
        // A marker request after it: its line (a refusal) proves the one before had been written by then.
        using (await h.PostAsync("/reelcast/games/savescore.aspx", [])) { }
        Assert.NotNull(await logs.FirstAsync(l => l.Contains("savescore.aspx 400") && l.Contains("gameid")));

        // The marker goes to the save path too, so its line is left out by its "gameid must" text.
        var lines = logs.Entries.Where(e => e.Text.Contains(path + " ") && !e.Text.Contains("gameid must")).ToList();
        if (what == "too many") lines = lines.Where(e => e.Text.Contains("429")).ToList();
        if (level is null) Assert.Empty(lines);
        else Assert.Equal(level, Assert.Single(lines).Level);
    }
}
