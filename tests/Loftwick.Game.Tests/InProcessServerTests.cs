using Loftwick.Server;

namespace Loftwick.Game.Tests;

/// <summary>End-to-end tests against a score server started in-process on loopback, one per test class.</summary>
public abstract class InProcessServerTests : IAsyncLifetime
{
    private string _serverFolder = "";

    protected EmbeddedServer Server { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        _serverFolder = Directory.CreateTempSubdirectory("loftwick-e2e-").FullName;
        Server = await EmbeddedServer.StartAsync(_serverFolder, s =>
        {
            s.SqliteFullSync = false;
            s.DisableRateLimits();
            // the forms these tests post by hand carry no proof
            s.AcceptUnproven = true;
            ConfigureServer(s);
        });
    }

    /// <summary>A test class's own server settings, on top of the ones above.</summary>
    protected virtual void ConfigureServer(Loftwick.Server.Core.ServerSettings settings) { }

    public async Task DisposeAsync()
    {
        // The server stops first because files it holds open could block the delete. An
        // IOException there only leaves a folder behind.
        await Server.DisposeAsync();
        try { Directory.Delete(_serverFolder, recursive: true); } catch (IOException) { }
    }
}
