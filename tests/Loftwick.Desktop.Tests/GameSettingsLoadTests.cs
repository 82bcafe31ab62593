/*
 * Checks how GameSettings.Load merges a shipped JSON file, an optional operator file and
 * environment pairs, with later layers winning. Each test writes its files through Write into a
 * temporary folder of its own, since xUnit builds a new instance per test and calls Dispose after
 * it. The environment is passed in as an argument. For the bad input tried here Load still returns
 * settings, so those tests read what was refused from a LogCapture, which is opened before Load is
 * called.
 */
using Loftwick.Engine.Logging;
using Loftwick.Game.Core;

namespace Loftwick.Desktop.Tests;

/// <summary>Settings as the desktop host layers them: shipped file, operator file, environment.</summary>
public sealed class GameSettingsLoadTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("loftwick-settings-").FullName;

    private string Write(string name, string json)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, json);
        return path;
    }

    private static KeyValuePair<string, string>[] Env(params (string K, string V)[] vars) =>
        vars.Select(v => new KeyValuePair<string, string>(v.K, v.V)).ToArray();

    [Fact]
    public void Later_layers_override_earlier_ones_key_by_key()
    {
        // The comment and the trailing comma are outside strict JSON; the values asserted below
        // are lost if the reader stops allowing either.
        var content = Write("settings.json", """
            { // shipped
              "AppId": "2001", "ScoreServerUrl": "http://scores.example", "AdServerUrl": "http://ads.example",
              "ReelcastGameId": "12345", "TestMode": true,
            }
            """);
        // The key's case differs from the shipped ScoreServerUrl, so this override works only
        // while names are matched without regard to case.
        var operatorFile = Write("mine.json", """{ "scoreserverurl": "http://127.0.0.1:9000" }""");
        // After the prefix, underscores and case are ignored: LOFTWICK_AD_SERVER_URL reaches
        // AdServerUrl, and loftwick_appid reaches AppId.
        var s = GameSettings.Load(content, operatorFile, Env(
            ("LOFTWICK_AD_SERVER_URL", "http://10.0.0.1"), ("loftwick_appid", "3001"), ("LOFTWICK_REELCAST_GAME_ID", "999"),
            ("LOFTWICK_TEST_PG", "Host=x"), ("PATH", "/bin")));

        Assert.Equal("3001", s.AppId);
        Assert.Equal("http://127.0.0.1:9000", s.ScoreServerUrl);
        Assert.Equal("http://10.0.0.1", s.AdServerUrl);
        // GetString throws on a JSON number, so the 999 from the environment must have been stored
        // as a string, like the shipped "12345" it replaces.
        Assert.Equal("999", s.Extra["ReelcastGameId"].GetString());
        Assert.True(s.Extra["TestMode"].GetBoolean());
        // LOFTWICK_TEST_PG has the prefix yet must not turn up in Extra, neither under its raw
        // name nor under the joined one.
        Assert.False(s.Extra.ContainsKey("TEST_PG"));
        Assert.False(s.Extra.ContainsKey("TestPg"));
    }

    [Theory]
    [InlineData(null, "2001", "")]
    [InlineData("{ \"AppId\": \"5005\" }", "5005", "")]
    [InlineData("{ \"AppId\": ", "2001", "is damaged (line 1)")]
    [InlineData("[1, 2]", "2001", "does not hold a JSON object")]
    [InlineData("{ \"AppId\": 7 }", "2001", "has a value of the wrong type")]
    [InlineData("MISSING", "2001", "could not be read")]
    [InlineData("FIFO", "2001", "could not be read (it is a FIFO, not a regular file)")]
    [InlineData("DEVICE", "2001", "could not be read (it is a character device, not a regular file)")]
    public void A_missing_or_damaged_operator_file_is_logged_and_skipped(string? operatorJson, string appId, string logged)
    {
        var content = Write("settings.json", """{ "AppId": "2001", "StoreUrl": "https://store.example/app" }""");
        // The words in capitals are markers; other text becomes the file's content. An ordinary
        // read would not end on two of them, as a pipe without a writer blocks and /dev/zero has
        // no end, so Load has to tell the kind of file before reading it.
        var operatorFile = operatorJson switch
        {
            null => null,
            "MISSING" => Path.Combine(_dir, "missing.json"),
            "FIFO" => Fifo(Path.Combine(_dir, "operator.json")),
            "DEVICE" => File.CreateSymbolicLink(Path.Combine(_dir, "operator.json"), "/dev/zero").FullName,
            _ => Write("operator.json", operatorJson),
        };
        using var log = new LogCapture();

        var s = GameSettings.Load(content, operatorFile, []);

        Assert.Equal(appId, s.AppId);
        // Only the shipped file sets StoreUrl, so this shows that its layer outlives a failed
        // operator file.
        Assert.Equal("https://store.example/app", s.StoreUrl);
        // An empty expected text means the row makes no claim about the log.
        if (logged.Length > 0) Assert.True(log.Contains(logged), string.Join("\n", log.Lines));
    }

    [Theory]
    // one ill-typed setting is left out alone: the good address beside it still applies
    [InlineData("{ \"AppId\": 7, \"ScoreServerUrl\": \"http://scores.example\" }", "2001", "http://scores.example", "setting AppId has a value of the wrong type")]
    // an app number the servers would refuse falls back to the default, by name
    [InlineData("{ \"AppId\": \"77\" }", "1001", "", "AppId must be four decimal digits")]
    [InlineData("{ \"AppId\": \"12a4\" }", "1001", "", "AppId must be four decimal digits")]
    [InlineData("{ \"AppId\": \"2001\", \"SolverNodeLimit\": 0 }", "2001", "", "SolverNodeLimit must be a positive number of boards; using 200000")]
    [InlineData("{ \"AppId\": \"2001\", \"HintNodeLimit\": -5 }", "2001", "", "HintNodeLimit must be a positive number of boards; using 20000")]
    public void Bad_settings_are_refused_one_by_one(string operatorJson, string appId, string scoreUrl, string logged)
    {
        // The shipped AppId is 2001 in every row, yet the results differ. A 7 has the wrong type
        // and is dropped, which leaves 2001; "77" is a string, so it overrides 2001 first and then
        // fails the digit check, which gives the default 1001.
        var content = Write("settings.json", """{ "AppId": "2001" }""");
        using var log = new LogCapture();

        var s = GameSettings.Load(content, Write("operator.json", operatorJson), []);

        Assert.Equal(appId, s.AppId);
        Assert.Equal(scoreUrl, s.ScoreServerUrl);
        Assert.True(log.Contains(logged), string.Join("\n", log.Lines));
    }

    [Fact]
    public void An_overlay_of_one_setting_in_a_section_keeps_the_rest_of_the_section()
    {
        var content = Write("settings.json", """
            { "Ads": { "ZoneAppId": "app0123456789abcdef", "Reelcast": { "FailBanner": false, "VideoSeconds": 7 } } }
            """);
        // The merge has to go down two levels: replacing the whole ads object would lose
        // ZoneAppId, and replacing the whole reelcast object would lose the 7 seconds.
        var operatorFile = Write("operator.json", """{ "ads": { "reelcast": { "FailBanner": true } } }""");

        var s = GameSettings.Load(content, operatorFile, []);

        Assert.Equal("app0123456789abcdef", s.Ads.ZoneAppId);
        Assert.True(s.Ads.Reelcast.FailBanner);
        Assert.Equal(7, s.Ads.Reelcast.VideoSeconds);
    }

    [Fact]
    public void No_files_at_all_give_the_defaults()
    {
        using var log = new LogCapture();
        // The shipped file is named but absent, which is logged; a null operator path means that
        // none was given.
        var s = GameSettings.Load(Path.Combine(_dir, "absent.json"), null, []);
        Assert.Equal(GameSettings.DefaultAppId, s.AppId);
        Assert.Equal("", s.ScoreServerUrl);
        Assert.True(log.Contains("could not be read"));
    }

    [Fact]
    public void An_ill_typed_environment_value_is_refused_by_name_without_its_value()
    {
        var content = Write("settings.json", """{ "Coins": 5 }""");
        using var log = new LogCapture();
        // Coins is a number in the shipped file and "{secret" cannot be read as one, so 5 stays.
        // The log names the setting and its variable but must not repeat the value, which may be
        // private.
        var s = GameSettings.Load(content, null, Env(("LOFTWICK_COINS", "{secret")));
        Assert.Equal(5, s.Extra["Coins"].GetInt32());
        Assert.True(log.Contains("Setting Coins from LOFTWICK_COINS"));
        Assert.DoesNotContain(log.Lines, l => l.Contains("secret"));
    }

    /// <summary>A named pipe no one writes to: reading it the ordinary way waits for ever.</summary>
    private static string Fifo(string path)
    {
        // mkfifo must have ended before the path is returned, or Load could find nothing there and
        // log a different reason.
        using var make = System.Diagnostics.Process.Start("mkfifo", [path]);
        make.WaitForExit();
        return path;
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
