/*
 * Starts the built program as a separate process through ProgramRunner and judges it from outside:
 * by exit code, output, log file and what it leaves in its data folder. Each test makes its own
 * runner, whose work folder is deleted at the end of the test, so files must be read before the
 * method returns. Files the program should find, such as preferences or settings, are written
 * before the run. Headless runs need no display, while cases that open a window call
 * RequireDisplay first, which may skip them.
 */
using Loftwick.Desktop.Hosting;

namespace Loftwick.Desktop.Tests;

/// <summary>The real program without a window: exit codes and messages an operator or a CI job relies on.</summary>
public sealed class ProgramRunTests
{
    [Theory]
    [InlineData("DISPLAY", null, "DISPLAY is not set")]
    [InlineData("WAYLAND_DISPLAY", "wayland-0", "DISPLAY is not set: this Wayland session offers no XWayland")]
    [InlineData("LIBGL_ALWAYS_INDIRECT", "1", "no OpenGL 3.3 context: LIBGL_ALWAYS_INDIRECT is set")]
    [InlineData("MESA_GL_VERSION_OVERRIDE", "2.1", "no OpenGL 3.3 context: MESA_GL_VERSION_OVERRIDE=\"2.1\" caps the version")]
    public void A_window_that_cannot_be_opened_says_why_and_suggests_headless(string variable, string? value, string why)
    {
        // The first two rows take DISPLAY away and need no X server. The two OpenGL rows must get
        // past opening a display before the context can fail, so they need a real or virtual one.
        var display = value != null && variable != "WAYLAND_DISPLAY";
        if (display) ProgramRunner.RequireDisplay();
        using var run = new ProgramRunner();
        // With window false the runner starts the program directly and does not retry under
        // xvfb-run, which would supply the very display that is meant to be missing. In the first
        // row both entries name DISPLAY; the indexer form lets the second overwrite the first,
        // where Add would throw.
        var result = run.Run(["--data-dir", run.DataDir, "--frames", "5"], window: display,
            env: display ? new Dictionary<string, string?> { [variable] = value } : new Dictionary<string, string?> { ["DISPLAY"] = null, [variable] = value },
            ownDisplay: true);

        Assert.True(result.ExitCode == ExitCodes.NoDisplay, result.ToString());
        Assert.Contains(why, result.Error);
        Assert.Contains("--headless", result.Error);
        // a Wayland desktop's player learns the window needs its X11 layer
        if (!display) Assert.Contains("an X11 display (on Wayland: XWayland)", result.Error);
        if (!display) return;
        // Only the OpenGL rows get here: their message must also name the software renderer, and
        // the reason must be in the log file as well as on stderr.
        Assert.Contains("llvmpipe", result.Error);
        Assert.Contains(why, File.ReadAllText(Path.Combine(run.DataDir, DataFolder.LogFile)));
    }

    [Fact]
    public void A_headless_script_plays_the_demo_and_keeps_its_data_in_the_data_folder()
    {
        using var run = new ProgramRunner();
        // The scene name Demo makes the runner start the test host instead of the shipped program.
        // The screenshot line checks that a run without a window passes over it: the exit code
        // stays Ok, the output says so and no file appears.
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
        // One address comes from the settings file and the other from the environment, so both
        // sources are covered and neither server is left for the embedded one to stand in for.
        File.WriteAllText(settings, """{ "ScoreServerUrl": "http://127.0.0.1:9" }""");
        var result = run.Run(["--headless", "--frames", "3", "--data-dir", run.DataDir, "--settings", settings],
            env: new Dictionary<string, string?> { ["LOFTWICK_AD_SERVER_URL"] = "http://127.0.0.1:9" });

        Assert.True(result.ExitCode == ExitCodes.Ok, result.ToString());
        Assert.DoesNotContain("Embedded server", result.Output);
        // The missing folder is a second proof beside the output: the embedded server keeps its
        // store there, as the stop test below checks.
        Assert.False(Directory.Exists(Path.Combine(run.DataDir, "server")));
    }

    [Theory]
    [InlineData(true, "TERM")]
    [InlineData(false, "TERM")]
    [InlineData(true, "HUP")]
    public void A_stop_asked_by_the_system_ends_the_run_cleanly(bool embeddedServer, string signal)
    {
        using var run = new ProgramRunner();
        // A null dictionary leaves both addresses unset, which is what lets the embedded server
        // run.
        var env = embeddedServer ? null : new Dictionary<string, string?>
        {
            ["LOFTWICK_SCORE_SERVER_URL"] = "http://127.0.0.1:9",
            ["LOFTWICK_AD_SERVER_URL"] = "http://127.0.0.1:9",
        };
        // the policy accepted before, so the ad layer's first request starts the embedded server at launch
        Directory.CreateDirectory(run.DataDir);
        File.WriteAllText(Path.Combine(run.DataDir, "prefs.json"), "{ \"isPolicyAccepted\": 1 }");
        // The signal is sent once this text shows in the output. Waiting for the listening line
        // makes sure there is a server to stop; without one, the loaded scene shows that the
        // program is up.
        var ready = embeddedServer ? "Embedded server listening on http://127.0.0.1:" : "Scene 'Shell' loaded";
        var result = run.RunAndTerminate(["--data-dir", run.DataDir], ready, env, signal);

        // A process ended by an unhandled SIGTERM would report 143 (128 + 15), so Ok shows that
        // the program handled the signal and left by itself.
        Assert.True(result.ExitCode == ExitCodes.Ok, result.ToString());
        Assert.Contains($"Asked to stop (SIG{signal})", result.Output);
        Assert.Contains("Loftwick stopping after", result.Output);
        if (!embeddedServer) return;
        // no server address set: the embedded one ran on loopback with its store in the data folder, and stopped
        Assert.Contains("Embedded server stopped", result.Output);
        Assert.True(File.Exists(Path.Combine(run.DataDir, "server", "scores.db")));
    }

    /// <summary>Machines set up oddly: the variable, its value, and the line the log must hold (null: none about it).</summary>
    public static TheoryData<string, string, string?> Environments => new()
    {
        { "LANG", "UTF-8", "The locale LANG=\"UTF-8\" is not one the runtime can use: numbers and dates use the invariant culture." },
        { "LC_ALL", "UTF-8", "The locale LC_ALL=\"UTF-8\" is not one the runtime can use" },
        { "LANG", "x", "The locale LANG=\"x\" is not one the runtime can use" },
        { "LANG", "en_US.UTF-8@", "The locale LANG=\"en_US.UTF-8@\" is not one the runtime can use" },
        { "LANG", "x\u001b[2J\n", "The locale LANG=\"x\\u001b[2J\\n\" is not one" },
        { "DOTNET_SYSTEM_GLOBALIZATION_INVARIANT", "1", "Globalization-invariant mode is on" },
        { "LANG", "de_DE.UTF-8", null },
        { "LANG", "C", null },
    };

    [Theory]
    [MemberData(nameof(Environments))]
    public void An_odd_environment_is_logged_and_the_game_plays_on(string variable, string value, string? logged)
    {
        using var run = new ProgramRunner();
        // a tap that pops blocks and formats the score in whatever culture the run ends up with
        var result = run.RunScript("wait 1\ntap Block_0_1\nwait 1\nexpect-scene Level1\n", ["--headless", "--scene", "Level1"],
            new Dictionary<string, string?> { [variable] = value });

        // The script ends by expecting Level1, so Ok also means that the scene was still loaded
        // after the tap.
        Assert.True(result.ExitCode == ExitCodes.Ok, result.ToString());
        var log = File.ReadAllText(Path.Combine(run.DataDir, DataFolder.LogFile));
        if (logged != null) Assert.Contains(logged, log);
        else Assert.DoesNotContain("invariant culture", log);
    }

    [Fact]
    public void The_display_going_away_saves_what_is_pending_and_stops()
    {
        ProgramRunner.RequireDisplay();
        using var run = new ProgramRunner();
        // the policy accepted before, so the embedded server runs and has something to stop
        Directory.CreateDirectory(run.DataDir);
        File.WriteAllText(Path.Combine(run.DataDir, "prefs.json"), "{ \"isPolicyAccepted\": 1 }");
        var script = run.PathOf("pop.txt");
        // a pop's score is kept in memory until the level ends or the game quits
        File.WriteAllText(script, "wait 1\ntap Block_0_1\nwait 3600\n");
        // The driver polls the log for up to 60 s (600 x 0.1 s) until the tap is reported, because
        // the display must not go before there is a score to save. It gives up early if the
        // program has already ended. The script's last wait of 3600 s outlasts the runner's time
        // limit, so the script cannot finish first and hide the cause of the exit.
        var result = run.RunDriven(["--data-dir", run.DataDir, "--scene", "Level1", "--script", script], """
            for i in $(seq 600); do grep -q "tap Block_0_1 at" "$LOG" 2>/dev/null && break; kill -0 $PROGRAM 2>/dev/null || exit 0; sleep 0.1; done
            sleep 1
            # the X server of this run's own virtual display (a child of the same xvfb-run), stopped as a session end would
            kill $(pgrep -P $PPID Xvfb)
            wait $PROGRAM; echo "program exited $?"
            """);

        // xvfb-run's own code reports its server's end, so the program's is taken from the driver
        Assert.Contains($"program exited {ExitCodes.NoDisplay}", result.Output);
        Assert.Contains("The X display went away", result.Output);
        Assert.Contains("Embedded server stopped", result.Output);
        // The program has ended by now, so a score above 0 in this file was written on the way
        // out, not read from memory.
        var prefs = Loftwick.Engine.Storage.PreferenceStore.Open(Path.Combine(run.DataDir, "prefs.json"));
        Assert.True(prefs.GetInt(Loftwick.Game.Core.PrefKeys.Score) > 0, result.ToString());
    }

    [Theory]
    [InlineData("window")]
    [InlineData("notification")]
    public void A_data_folder_that_cannot_be_made_is_shown_where_a_player_launching_from_the_menu_sees_it(string where)
    {
        using var run = new ProgramRunner();
        // a folder under a plain file cannot be made, whoever runs the test
        File.WriteAllText(run.PathOf("plain"), "");
        var dataDir = run.PathOf("plain/data");
        ProgramResult result;
        if (where == "window")
        {
            ProgramRunner.RequireDisplay();
            // The search waits until a window of this process with that exact title exists, so
            // Return is not sent too early. The key closes the notice and lets the program end,
            // and the driver prints its exit code for the check below.
            result = run.RunDriven(["--data-dir", dataDir], """
                w=$(xdotool search --sync --pid $PROGRAM --name '^Loftwick cannot start$' | head -1)
                sleep 0.5
                xdotool key --window "$w" Return
                wait $PROGRAM; echo "program exited $?"
                """);
            Assert.Contains($"program exited {ExitCodes.Usage}", result.Output);
        }
        else
        {
            // no display: the desktop's notification tool (here a stand-in that notes what it was handed)
            var notifier = run.PathOf("notifier.sh");
            // The script writes each argument it receives on a line of its own, so the test can
            // read the title and the text from the file afterwards.
            File.WriteAllText(notifier, $"#!/bin/sh\nprintf '%s\\n' \"$@\" > '{run.PathOf("notified.txt")}'\n");
            // The program can start the script only with its execute bit set. The platform check
            // is there because this call is not supported on Windows.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(notifier, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            result = run.Run(["--data-dir", dataDir], window: false,
                env: new Dictionary<string, string?> { ["DISPLAY"] = null, [StartupNotice.NotifierVariable] = notifier });
            Assert.True(result.ExitCode == ExitCodes.Usage, result.ToString());
            var notified = File.ReadAllText(run.PathOf("notified.txt"));
            Assert.Contains(StartupNotice.Title, notified);
            Assert.Contains($"Your progress is kept in {dataDir}, and that folder cannot be made", notified);
        }
        // Both routes must also report the fault on stderr and name the route taken; the theory's
        // value is the very word used in that message.
        Assert.Contains($"The data folder {dataDir} cannot be made", result.Error);
        Assert.Contains($"Shown in a {where}.", result.Error);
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
        // Demo is the default scene, but a row that brings its own --scene must not get a second
        // one. Nowhere is not a test scene, so that row runs the shipped program, whose scene list
        // the message quotes.
        var scene = args.Contains("--scene") ? [] : new[] { "--scene", "Demo" };
        var result = run.RunScript(script, ["--headless", .. scene, .. args]);

        Assert.True(result.ExitCode == code, result.ToString());
        // Both streams are searched, so a row need not say which one carries its message.
        Assert.Contains(message, result.All);
    }
}
