using Loftwick.Desktop.Hosting;

namespace Loftwick.Desktop.Tests;

/// <summary>The real program without a window: exit codes and messages an operator or a CI job relies on.</summary>
public sealed class ProgramRunTests
{
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData("wayland-0", "this Wayland session offers no XWayland")]
    public void Without_a_display_a_window_run_says_so_and_suggests_headless(string? wayland, string why)
    {
        using var run = new ProgramRunner();
        var result = run.Run(["--data-dir", run.DataDir, "--frames", "5"], window: false,
            env: new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = wayland });

        Assert.Equal(ExitCodes.NoDisplay, result.ExitCode);
        Assert.Contains(why, result.Error);
        // a Wayland desktop's player learns the window needs its X11 layer
        Assert.Contains("an X11 display (on Wayland: XWayland)", result.Error);
        Assert.Contains("--headless", result.Error);
    }

    [Fact]
    public void A_headless_script_plays_the_demo_and_keeps_its_data_in_the_data_folder()
    {
        using var run = new ProgramRunner();
        var result = run.RunScript("""
            expect-scene Demo
            wait 0.5
            tap Box03
            wait-frames 2
            expect-text Title "1 popped"
            screenshot nowhere.png
            """, "--headless", "--scene", "Demo");

        Assert.True(result.ExitCode == ExitCodes.Ok, result.ToString());
        Assert.Contains("skipped", result.Output);
        Assert.False(File.Exists(run.PathOf("nowhere.png")));
        Assert.True(File.Exists(Path.Combine(run.DataDir, "device-id")));
        var log = File.ReadAllText(Path.Combine(run.DataDir, DataFolder.LogFile));
        Assert.Contains("Script finished", log);
        // the embedded server starts on the first request, and the demo makes none
        Assert.DoesNotContain("Embedded server listening", log);
    }

    [Fact]
    public void Server_addresses_from_settings_or_environment_keep_the_embedded_server_off()
    {
        using var run = new ProgramRunner();
        var settings = run.PathOf("operator.json");
        File.WriteAllText(settings, """{ "ScoreServerUrl": "http://127.0.0.1:9" }""");
        var result = run.Run(["--headless", "--frames", "3", "--data-dir", run.DataDir, "--settings", settings],
            env: new Dictionary<string, string?> { ["LOFTWICK_AD_SERVER_URL"] = "http://127.0.0.1:9" });

        Assert.True(result.ExitCode == ExitCodes.Ok, result.ToString());
        Assert.DoesNotContain("Embedded server", result.Output);
        Assert.False(Directory.Exists(Path.Combine(run.DataDir, "server")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stop_asked_by_the_system_ends_the_run_cleanly(bool embeddedServer)
    {
        using var run = new ProgramRunner();
        var env = embeddedServer ? null : new Dictionary<string, string?>
        {
            ["LOFTWICK_SCORE_SERVER_URL"] = "http://127.0.0.1:9", ["LOFTWICK_AD_SERVER_URL"] = "http://127.0.0.1:9",
        };
        // the policy accepted before, so the ad layer's first request starts the embedded server at launch
        Directory.CreateDirectory(run.DataDir);
        File.WriteAllText(Path.Combine(run.DataDir, "prefs.json"), "{ \"isPolicyAccepted\": 1 }");
        var ready = embeddedServer ? "Embedded server listening on http://127.0.0.1:" : "Scene 'Shell' loaded";
        var result = run.RunAndTerminate(["--data-dir", run.DataDir], ready, env);

        Assert.True(result.ExitCode == ExitCodes.Ok, result.ToString());
        Assert.Contains("Asked to stop (SIGTERM)", result.Output);
        Assert.Contains("Loftwick stopping after", result.Output);
        if (!embeddedServer) return;
        // no server address set: the embedded one ran on loopback with its store in the data folder, and stopped
        Assert.Contains("Embedded server stopped", result.Output);
        Assert.True(File.Exists(Path.Combine(run.DataDir, "server", "scores.db")));
    }

    public static TheoryData<string, string[], int, string> Failures => new()
    {
        { "expect-scene Home\n", [], ExitCodes.ScriptFailed, "script line 1: expected scene 'Home' but 'Demo' is loaded" },
        { "# check\n\nexpect-text Title \"nothing like it\"\n", [], ExitCodes.ScriptFailed, "script line 3: expect-text Title" },
        { "wait-frames 2\ntap NoSuchBox\n", [], ExitCodes.ScriptFailed, "script line 2: tap NoSuchBox: no active object" },
        { "wait 1\nfly away\n", [], ExitCodes.Usage, "script line 2: unknown command 'fly'" },
        { "wait-frames 100\n", ["--frames", "10"], ExitCodes.ScriptFailed, "not finished when --frames 10 ran out" },
        { "", ["--frames", "0"], ExitCodes.Usage, "--frames must be at least 1." },
        { "", ["--frames", "-3"], ExitCodes.Usage, "--frames must be at least 1." },
        { "", ["--frames", "abc"], ExitCodes.Usage, "--frames takes a whole number of frames from 1 to 2147483647, not 'abc'." },
        { "", ["--frames", "1.5"], ExitCodes.Usage, "--frames takes a whole number of frames from 1 to 2147483647, not '1.5'." },
        { "", ["--frames", "99999999999"], ExitCodes.Usage, "not '99999999999'." },
        { "", ["--bogus"], ExitCodes.Usage, "Unrecognized command or argument '--bogus'" },
        { "", ["--scene", "Nowhere"], ExitCodes.Usage, "There is no scene 'Nowhere'. Scenes: Shell, Home" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failing_run_exits_non_zero_with_a_clear_message(string script, string[] args, int code, string message)
    {
        using var run = new ProgramRunner();
        var scene = args.Contains("--scene") ? [] : new[] { "--scene", "Demo" };
        var result = run.RunScript(script, ["--headless", .. scene, .. args]);

        Assert.True(result.ExitCode == code, result.ToString());
        Assert.Contains(message, result.All);
    }
}
