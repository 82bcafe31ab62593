using System.Globalization;
using Loftwick.Desktop.Hosting;
using Microsoft.Data.Sqlite;

namespace Loftwick.Desktop.Tests.Scores;

/// <summary>
/// A run played in the window with real clicks (xdotool, the window's own input path) and submitted to the
/// game's embedded server: its proof is replayed there and the record ranks.
/// </summary>
public sealed class ProvenRunWindowTests
{
    private const string CloseAd = "tap-at 455 52";

    [SkippableFact]
    public void A_run_played_with_real_clicks_is_proven_by_the_embedded_server_and_ranks()
    {
        ProgramRunner.RequireDisplay();
        InputLatchWindowTests.RequireXdotool();
        // a scripted look finds where each control and block shows in the window
        using var look = new ProgramRunner();
        var seen = look.RunScript($"""
            {Scripts.LaunchToHome}
            tap PlayButton
            wait 0.5
            tap LevelBtn1
            wait 1.5
            expect-scene Level1
            {Scripts.WinLevel1}
            wait 3.5
            {CloseAd}
            wait 0.5
            tap MsgHomeButton
            wait 1
            tap NameText
            """);
        Assert.True(seen.ExitCode == ExitCodes.Ok, seen.ToString());
        string At(string name) => string.Create(CultureInfo.InvariantCulture, $"{seen.TapPoint(name).X:0} {seen.TapPoint(name).Y:0}");

        using var run = new ProgramRunner();
        var clicks = new List<(string Point, double Wait)>
        {
            (At("AcceptButton"), 1), (At("PlayButton"), 0.5), (At("LevelBtn1"), 1.5),
            (At("Block_0_1"), 1.5), (At("Block_3_1"), 1.5), (At("Block_0_0"), 1.5), (At("Block_4_0"), 5),
            ("455 52", 0.5), (At("MsgHomeButton"), 1), (At("NameText"), 0.5),
        };
        var steps = string.Join("\n", clicks.Select(c => string.Create(CultureInfo.InvariantCulture,
            $"xdotool mousemove --window \"$w\" {c.Point}; sleep 0.2; xdotool click 1; sleep {c.Wait}")));
        var result = run.RunDriven(["--data-dir", run.DataDir, "--frames", "7200"], $$"""
            for i in $(seq 600); do grep -q "Scene 'Home' loaded" "$LOG" && break; kill -0 $PROGRAM 2>/dev/null || exit 0; sleep 0.1; done
            w=$(xdotool search --pid $PROGRAM --name '^Loftwick$' | head -1)
            sleep 1
            {{steps}}
            xdotool type --delay 60 Zed
            xdotool key Return
            for i in $(seq 100); do grep -q "Score save confirmed\|Submit Score Successfully" "$LOG" && break; sleep 0.1; done
            sleep 5
            kill -TERM $PROGRAM
            """);
        Assert.True(result.ExitCode == ExitCodes.Ok, result.ToString());
        var log = File.ReadAllText(Path.Combine(run.DataDir, DataFolder.LogFile));
        Assert.True(log.Contains("Run proof: 1 level visits"), $"no proof was sent with the best:\n{log}");

        using var db = new SqliteConnection($"Data Source={Path.Combine(run.DataDir, EmbeddedServers.Folder, "scores.db")};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var proofs = db.CreateCommand();
        proofs.CommandText = "SELECT state || ' ' || reason FROM proofs";
        Assert.Equal("2 ", (string?)proofs.ExecuteScalar());
        using var ranked = db.CreateCommand();
        ranked.CommandText = "SELECT name || ' ' || score FROM scores";
        Assert.Equal("Zed 3000", (string?)ranked.ExecuteScalar());
    }
}
