/*
 * Checks where the desktop program keeps its data and its state, first through the path functions
 * alone and then through a real headless run. The theory hands DataFolder.Resolve and ResolveState
 * a dictionary in place of the process environment, so its paths need not exist. The fact seeds a
 * data folder by hand, runs the program twice on one ProgramRunner, and reads both folders back
 * after each step.
 */
using Loftwick.Desktop.Hosting;

namespace Loftwick.Desktop.Tests;

public sealed class DataFolderTests
{
    [Theory]
    [InlineData("/tmp/mine", "/xdg", "/home/ann", "/tmp/mine")]
    [InlineData(null, "/xdg", "/home/ann", "/xdg/loftwick")]
    [InlineData(null, "relative/xdg", "/home/ann", "/home/ann/.local/share/loftwick")] // a relative XDG value is ignored
    [InlineData(null, "", "/home/ann", "/home/ann/.local/share/loftwick")]
    [InlineData(" ", null, "/home/bo", "/home/bo/.local/share/loftwick")]
    public void The_data_folder_comes_from_the_option_then_xdg_then_home(string? option, string? xdg, string home, string expected)
    {
        // GetValueOrDefault gives null for a null entry just as for an absent name, so a null row
        // stands for an unset variable.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataFolder.Resolve(option, k => env.GetValueOrDefault(k)));
        // state goes beside it under XDG's state home, except that --data-dir keeps everything in one folder
        var stateEnv = new Dictionary<string, string?> { ["XDG_STATE_HOME"] = xdg, ["HOME"] = home };
        // The state path is derived from the data path: /home/ann/.local/share/loftwick becomes
        // /home/ann/.local/state/loftwick, while /tmp/mine and /xdg/loftwick hold no .local/share
        // and must come back unchanged.
        Assert.Equal(expected.Replace(".local/share", ".local/state"), DataFolder.ResolveState(option, k => stateEnv.GetValueOrDefault(k)));
    }

    [Fact]
    public void A_window_run_keeps_its_state_in_the_state_folder_and_moves_what_an_older_version_left_once()
    {
        using var run = new ProgramRunner();
        string data = run.PathOf("xdg/loftwick"), state = run.PathOf("xdg-state/loftwick");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, DataFolder.LogFile), "2020-01-01 old line\n");
        File.WriteAllText(Path.Combine(data, "analytics.jsonl"), "{\"event\":\"old\"}\n");
        File.WriteAllText(Path.Combine(data, "window.json"), """{"X":10,"Y":20,"Width":500,"Height":900,"Fullscreen":false}""");
        File.WriteAllText(Path.Combine(data, DataFolder.PreferencesFile), """{"language_select":"german"}""");

        // No --data-dir is passed, because that option keeps everything in one folder and nothing
        // would be moved.
        var result = run.Run(["--headless", "--scene", "Home", "--frames", "30"]);
        Assert.True(result.ExitCode == ExitCodes.Ok, result.ToString());
        foreach (var moved in new[] { DataFolder.LogFile, "analytics.jsonl", "window.json" })
        {
            Assert.False(File.Exists(Path.Combine(data, moved)), moved);
            Assert.True(File.Exists(Path.Combine(state, moved)), moved);
        }
        // The old line must still come first, with the run's own lines after it, so the log was
        // moved and not started afresh.
        Assert.StartsWith("2020-01-01 old line", File.ReadAllText(Path.Combine(state, DataFolder.LogFile)));
        Assert.Contains("window.json moved from", File.ReadAllText(Path.Combine(state, DataFolder.LogFile)));
        Assert.Contains("\"old\"", File.ReadAllText(Path.Combine(state, "analytics.jsonl")));
        // progress stays where it was
        Assert.Contains("german", File.ReadAllText(Path.Combine(data, DataFolder.PreferencesFile)));
        Assert.False(File.Exists(Path.Combine(state, DataFolder.PreferencesFile)));

        // a file an older copy leaves again later does not replace the state folder's
        File.WriteAllText(Path.Combine(data, "window.json"), "{}");
        Assert.True(run.Run(["--headless", "--scene", "Home", "--frames", "5"]).ExitCode == ExitCodes.Ok);
        // 500 is the width seeded before the first run; it would be gone if "{}" had replaced the
        // file.
        Assert.Contains("500", File.ReadAllText(Path.Combine(state, "window.json")));
    }
}
