/*
 * Posts the form an ad client sends to a running server and compares the plain text that comes
 * back. A reply lists numbers joined by #, and the interstitial one adds ~ and its fill value. The
 * answers come from adconfig.json in the server's folder, which the tests rewrite while the server
 * runs to see edits taken up and damaged files passed over.
 */
namespace Loftwick.Server.Tests;

public sealed class AdEndpointTests
{
    /// <summary>
    /// Only the path and the app id matter to these tests; the other fields are fixed. An error
    /// status throws, so a reply is compared only when the request succeeded.
    /// </summary>
    private static async Task<string> AskAsync(ServerHarness h, string path, string appId)
    {
        using var response = await h.PostAsync(path, new Dictionary<string, string>
        {
            ["id"] = "device-0001",
            ["AppId"] = appId,
            ["appver"] = "1.0",
            ["osver"] = "Linux",
            ["model"] = "PC",
            ["appname"] = "Loftwick",
            ["language"] = "English",
        });
        response.EnsureSuccessStatusCode();
        return await response.Content.ReadAsStringAsync();
    }

    [Fact]
    public async Task A_fresh_server_answers_the_safe_default_and_writes_a_file_to_edit()
    {
        await using var h = await ServerHarness.StartAsync();
        Assert.Equal("3", await AskAsync(h, "/sdk/banner.aspx", "1001"));
        Assert.Equal("3~1", await AskAsync(h, "/sdk/inter.aspx", "1001"));
        // No app 4242 is configured, so it gets the default.
        Assert.Equal("3", await AskAsync(h, "/sdk/reward.aspx", "4242"));
        Assert.True(File.Exists(Path.Combine(h.Folder, "adconfig.json")));
    }

    [Theory]
    [InlineData("/sdk/banner.aspx", "1001", "3#4#6")]
    [InlineData("/sdk/inter.aspx", "1001", "6#3~2")]
    [InlineData("/sdk/reward.aspx", "1001", "4#3")] // missing for the app: the default's
    [InlineData("/sdk/banner.aspx", "2002", "4")]
    [InlineData("/sdk/banner.aspx", "xyz", "4")]
    public async Task The_operator_s_edits_are_picked_up_without_a_restart(string path, string appId, string expected)
    {
        await using var h = await ServerHarness.StartAsync();
        // Asking before the edit makes the server answer from its first configuration, so the
        // later reply has to come from a reload. Only the start is compared, as the interstitial
        // reply is longer.
        Assert.StartsWith("3", await AskAsync(h, path, appId));

        // The comment and the trailing comma must both be accepted. App 1001 has its own
        // interstitial list 6, 3 with fill 2, giving 6#3~2, but no reward list, so it takes the
        // default's 4#3.
        await File.WriteAllTextAsync(Path.Combine(h.Folder, "adconfig.json"), """
            {
              // the operator's own comment
              "default": { "banner": [4], "interstitial": [3], "interstitialFill": 1, "reward": [4, 3] },
              "apps": { "1001": { "banner": [3, 4, 6], "interstitial": [6, 3], "interstitialFill": 2 } },
            }
            """);

        Assert.Equal(expected, await AskAsync(h, path, appId));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "default": { "banner": [-1] } }""")]
    [InlineData("""{ "default": { "interstitialFill": 7 } }""")]
    public async Task A_damaged_file_keeps_the_last_good_configuration(string damaged)
    {
        await using var h = await ServerHarness.StartAsync();
        var file = Path.Combine(h.Folder, "adconfig.json");
        await File.WriteAllTextAsync(file, """{ "default": { "banner": [6, 3] } }""");
        // This request makes the server read the good file; without it there would be no good
        // configuration to fall back on.
        Assert.Equal("6#3", await AskAsync(h, "/sdk/banner.aspx", "1001"));

        await File.WriteAllTextAsync(file, damaged);

        Assert.Equal("6#3", await AskAsync(h, "/sdk/banner.aspx", "1001"));
        // The good file sets only the banner, so the interstitial keeps its built-in answer.
        Assert.Equal("3~1", await AskAsync(h, "/sdk/inter.aspx", "1001"));
    }
}
