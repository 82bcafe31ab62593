using Loftwick.Desktop.Hosting;
using Loftwick.Game.Core;

namespace Loftwick.Desktop.Tests;

/// <summary>The embedded server starts on the game's first request after the first frame, which waits for it instead of failing.</summary>
public sealed class EmbeddedServersTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("loftwick-embedded-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public async Task The_first_request_starts_the_server_and_is_answered()
    {
        var settings = new GameSettings();
        using var server = EmbeddedServers.StartInBackground(settings, _dir);
        Assert.NotNull(server);
        Assert.StartsWith("http://127.0.0.1:", settings.ScoreServerUrl);
        Assert.Equal(settings.ScoreServerUrl, settings.AdServerUrl);
        // nothing has asked for it yet: no store file is made
        Assert.False(Directory.Exists(Path.Combine(_dir, EmbeddedServers.Folder)));

        using var http = new HttpClient(server!.Handler, disposeHandler: false);
        // asked while the window opens, it waits for the first frame before the server starts
        var asked = http.GetAsync(settings.ScoreServerUrl + "/healthz");
        Assert.True(server.StartAsked); // the request has reached the start, which holds it until the first frame
        Assert.False(asked.IsCompleted);
        Assert.False(Directory.Exists(Path.Combine(_dir, EmbeddedServers.Folder)));
        server.FirstFrameShown();
        using var reply = await asked;
        Assert.True(reply.IsSuccessStatusCode, $"{(int)reply.StatusCode} {await reply.Content.ReadAsStringAsync()}");
    }

    [Fact]
    public void Settings_that_name_both_servers_start_none()
    {
        var settings = new GameSettings { ScoreServerUrl = "http://scores.example", AdServerUrl = "http://ads.example" };
        Assert.Null(EmbeddedServers.StartInBackground(settings, _dir));
    }
}
