using System.Text.Json;
using Loftwick.Engine.Storage;
using Loftwick.Game.Core;

namespace Loftwick.Desktop.Tests;

/// <summary>What a player keeps when the program is killed outright (power cut, kill -9) instead of quitting.</summary>
public sealed class KilledRunTests
{
    private static readonly string WinLevel1 = "wait 1\n" + Scripts.WinLevel1 + "\n"
        + string.Concat(Enumerable.Repeat("wait 3600\n", 100)); // far longer than the test waits

    [Fact]
    public void A_level_won_and_then_killed_keeps_its_unlock()
    {
        using var run = new ProgramRunner();
        var script = run.PathOf("win.txt");
        File.WriteAllText(script, WinLevel1);
        var prefs = Path.Combine(run.DataDir, "prefs.json");

        var result = run.RunAndKill(["--data-dir", run.DataDir, "--scene", "Level1", "--script", script], () => Level2Open(prefs), TimeSpan.FromSeconds(30), out var killed);

        Assert.True(killed, "the unlock never reached the disk while the program ran\n" + result);
        var store = PreferenceStore.Open(prefs);                          // the next launch
        Assert.Equal(1, PrefCodec.GetIntArray(store, PrefKeys.LevelArray1)[1]);
        Assert.Empty(Directory.GetFiles(run.DataDir, "prefs.json.damaged-*"));
    }

    /// <summary>Reads the file as the next launch would; a missing or half-seen file is simply not there yet.</summary>
    private static bool Level2Open(string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (!doc.RootElement.TryGetProperty(PrefKeys.LevelArray1, out var v) || v.ValueKind != JsonValueKind.String) return false;
            var bytes = Convert.FromBase64String(v.GetString()!);
            return bytes.Length >= 9 && bytes[5] == 1;
        }
        catch (Exception e) when (e is IOException or JsonException or FormatException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
