using System.Net;
using Loftwick.Server.Core;
using Loftwick.Server.Logging;
using Loftwick.Server.Store;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Data.Sqlite;

namespace Loftwick.Server;

/// <summary>
/// The service started in-process on a free loopback port, with SQLite in the given folder unless the
/// caller's settings say otherwise. Used by the desktop host when no server address is set, and by tests.
/// </summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private int _stopped;

    private EmbeddedServer(WebApplication app, Uri baseAddress, ServerSettings settings)
    {
        _app = app;
        BaseAddress = baseAddress;
        Settings = settings;
    }

    /// <summary>http://127.0.0.1:PORT/</summary>
    public Uri BaseAddress { get; }

    public ServerSettings Settings { get; }

    internal IScoreStore Store => _app.Services.GetRequiredService<IScoreStore>();

    internal IServiceProvider Services => _app.Services;

    /// <summary>The stored form of device ids (tests look records up by it).</summary>
    internal DeviceKey DeviceIds => _app.Services.GetRequiredService<DeviceKey>();

    /// <summary>
    /// Starts the server. Its logs go to <paramref name="logs"/> when given (information and up), else
    /// warnings and errors to the console. A SQLite file that does not read as a database is moved aside
    /// (name.damaged-TIME) and a new one is made. Throws when the settings are invalid or the store cannot open.
    /// </summary>
    public static async Task<EmbeddedServer> StartAsync(string dataFolder, Action<ServerSettings>? configure = null,
        CancellationToken cancellationToken = default, ILoggerProvider? logs = null)
    {
        var folder = Path.GetFullPath(dataFolder);
        Directory.CreateDirectory(folder);
        // one replay at a time beside the game the player plays: each copy of the game holds about 50 MB
        var settings = new ServerSettings { DataFolder = folder, ReplaceOtherDeviceKey = true, VerifyWorkers = 1 };
        configure?.Invoke(settings);

        WebApplication app;
        try
        {
            app = await StartAppAsync(folder, settings, logs, cancellationToken);
        }
        catch (Exception ex) when (settings.Store == StoreKind.Sqlite &&
                                   ex is SqliteException { SqliteErrorCode: Damaged or NotADatabase } or StoreDamagedException)
        {
            // A player's score file that no longer reads is kept aside for inspection, and the board starts afresh.
            var file = settings.ResolvePath(folder, settings.SqliteFile);
            var aside = $"{file}.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}";
            SqliteConnection.ClearAllPools();
            File.Move(file, aside);
            foreach (var extra in new[] { "-wal", "-shm" })
                if (File.Exists(file + extra)) File.Move(file + extra, aside + extra);
            app = await StartAppAsync(folder, settings, logs, cancellationToken);
            app.Logger.LogWarning("The score file could not be read ({Error}); kept as {Aside}, starting with an empty board",
                LogText.Of(ex), Path.GetFileName(aside));
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses
            .First(a => settings.MetricsPort is not { } metrics || new Uri(a).Port != metrics);
        var port = new Uri(address).Port;
        return new EmbeddedServer(app, new Uri($"http://127.0.0.1:{port}/"), settings);
    }

    private const int Damaged = 11;
    private const int NotADatabase = 26;

    private static async Task<WebApplication> StartAppAsync(string folder, ServerSettings settings, ILoggerProvider? logs,
        CancellationToken cancellationToken)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ContentRootPath = folder,
            EnvironmentName = Environments.Production,
            Args = [],
        });
        // Only the caller's settings count: nothing from the working folder or the environment.
        builder.Configuration.Sources.Clear();
        builder.Logging.ClearProviders();
        if (logs is not null)
        {
            builder.Logging.AddProvider(logs);
            builder.Logging.SetMinimumLevel(LogLevel.Information);
        }
        else
        {
            builder.Logging.AddSimpleConsole();
            builder.Logging.SetMinimumLevel(LogLevel.Warning);
        }
        builder.Logging.AddFilter("Microsoft.Hosting", LogLevel.Warning);
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();

        var app = ServerApp.Build(builder, settings, folder, kestrel =>
        {
            kestrel.Listen(IPAddress.Loopback, settings.EmbeddedPort);
            if (settings.MetricsPort is { } metrics) kestrel.Listen(IPAddress.Loopback, metrics);
        });
        try
        {
            await ServerApp.PrepareAsync(app, cancellationToken);
            await app.StartAsync(cancellationToken);
            return app;
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
    }

    /// <summary>Stops taking requests, lets running ones finish, commits queued saves.</summary>
    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0) return;
        await _app.StopAsync(cancellationToken);
        await _app.DisposeAsync();
    }

    public async ValueTask DisposeAsync() => await StopAsync();
}
