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
            wait-for-ad interstitial
            {CloseAd}
            wait 0.5
            tap MsgHomeButton
            wait 1
            tap NameText
            """);
        Assert.True(seen.ExitCode == ExitCodes.Ok, seen.ToString());
        string At(string name) => string.Create(CultureInfo.InvariantCulture, $"{seen.TapPoint(name).X:0} {seen.TapPoint(name).Y:0}");

        using var run = new ProgramRunner();
        // each click waits for its sign in the log (a scene shown, a pop judged, the ad's coming and going), then
        // a moment for the frame after it: a loaded machine plays the frames slower than any fixed pause assumes
        var clicks = new List<(string Point, string Sign, int Count, double Settle)>
        {
            (At("AcceptButton"), "Now showing scene 'Home'", 1, 1), (At("PlayButton"), "Now showing scene 'MainMenu'", 1, 1),
            (At("LevelBtn1"), "Now showing scene 'Level1'", 1, 1.5),
            (At("Block_0_1"), "Level1 judged", 1, 0.3), (At("Block_3_1"), "Level1 judged", 2, 0.3), (At("Block_0_0"), "Level1 judged", 3, 0.3),
            // the level's end brings the win message and the interstitial over it
            (At("Block_4_0"), "Test ad on screen", 1, 0.5), ("455 52", "Test ad closed", 1, 0.5),
            (At("MsgHomeButton"), "Now showing scene 'Home'", 2, 1), (At("NameText"), "", 0, 0.5),
        };
        var steps = string.Join("\n", clicks.Select(c => string.Create(CultureInfo.InvariantCulture,
            $"xdotool mousemove --window \"$w\" {c.Point}; sleep 0.2; xdotool click 1; seen \"{c.Sign}\" {c.Count}; sleep {c.Settle}")));
        var proven = run.PathOf("proven");
        var driving = Task.Run(() => run.RunDriven(["--data-dir", run.DataDir, "--frames", "36000"], $$"""
            for i in $(seq 600); do grep -q "Launch splash hidden" "$LOG" 2>/dev/null && break; kill -0 $PROGRAM 2>/dev/null || exit 0; sleep 0.1; done
            w=$(xdotool search --pid $PROGRAM --name '^Loftwick$' | head -1)
            # until the log holds COUNT lines with TEXT (or the program has ended)
            seen() { for i in $(seq 900); do [ "$(grep -c "$1" "$LOG")" -ge "$2" ] && return; kill -0 $PROGRAM 2>/dev/null || exit 0; sleep 0.1; done; }
            {{steps}}
            xdotool type --delay 60 Zed
            xdotool key Return
            seen "Run proof:" 1
            # the embedded server proves the run in the background: the test says when it is decided
            for i in $(seq 1800); do [ -f {{proven}} ] && break; kill -0 $PROGRAM 2>/dev/null || exit 0; sleep 0.1; done
            kill -TERM $PROGRAM
            """, timeout: TimeSpan.FromMinutes(8)));
        var store = Path.Combine(run.DataDir, EmbeddedServers.Folder, "scores.db");
        for (var until = DateTime.UtcNow + TimeSpan.FromMinutes(6); !driving.IsCompleted && DateTime.UtcNow < until && !Decided(store);)
            Thread.Sleep(250);
        File.WriteAllText(proven, "");
        var result = driving.GetAwaiter().GetResult();
        Assert.True(result.ExitCode == ExitCodes.Ok, result.ToString());
        var log = File.ReadAllText(Path.Combine(run.DataDir, DataFolder.LogFile));
        Assert.True(log.Contains("Run proof: 1 level visits"), $"no proof was sent with the best:\n{log}");

        using var db = new SqliteConnection($"Data Source={store};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var proofs = db.CreateCommand();
        proofs.CommandText = "SELECT state || ' ' || reason FROM proofs";
        Assert.Equal("2 ", (string?)proofs.ExecuteScalar());
        using var ranked = db.CreateCommand();
        ranked.CommandText = "SELECT name || ' ' || score FROM scores";
        Assert.Equal("Zed 3000", (string?)ranked.ExecuteScalar());
    }

    /// <summary>The server has replayed the run's proof and decided it (proven, refused or put aside).</summary>
    private static bool Decided(string store)
    {
        if (!File.Exists(store)) return false;
        try
        {
            using var db = new SqliteConnection($"Data Source={store};Mode=ReadOnly;Pooling=False");
            db.Open();
            using var ranked = db.CreateCommand();
            ranked.CommandText = "SELECT count(*) FROM proofs WHERE state >= 2";
            return Convert.ToInt64(ranked.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
        }
        catch (SqliteException)
        {
            return false; // not made yet, or busy: asked again
        }
    }
}
