using Loftwick.Server.Ads;
using Loftwick.Server.Core;
using Loftwick.Server.Http;
using Loftwick.Server.Logging;
using Loftwick.Server.Scores;
using Loftwick.Server.Store;
using Microsoft.AspNetCore.HttpOverrides;

namespace Loftwick.Server;

/// <summary>The one wiring of the service, shared by the standalone program and the embedded host.</summary>
public static class ServerApp
{
    /// <summary>Builds the service from the host's builder and the settings; relative paths are under <paramref name="baseFolder"/>.</summary>
    /// <param name="builder">The host's builder, its configuration and logging already set.</param>
    /// <param name="settings">The checked settings.</param>
    /// <param name="baseFolder">The folder relative paths of the settings are under.</param>
    /// <param name="listen">Endpoints of the caller's own (the embedded host's loopback port), set up after the
    /// connection limits so that they apply there too.</param>
    public static WebApplication Build(WebApplicationBuilder builder, ServerSettings settings, string baseFolder,
        Action<Microsoft.AspNetCore.Server.Kestrel.Core.KestrelServerOptions>? listen = null)
    {
        settings.Validate();
        var dataFolder = settings.ResolvePath(baseFolder, settings.DataFolder);
        Directory.CreateDirectory(dataFolder);

        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // One line per connection refused at the cap would let a flood fill the journal.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Server.Kestrel.Connections", LogLevel.Error);
        if (settings.MetricsPort is not null && listen is null)
        {
            // The metrics' own address beside the players' one (a caller that listens in code adds it there).
            var urls = builder.Configuration[WebHostDefaults.ServerUrlsKey];
            builder.WebHost.UseUrls([.. (string.IsNullOrWhiteSpace(urls) ? "http://localhost:5000" : urls).Split(';'), settings.MetricsUrl]);
        }
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = settings.MaxBodyBytes + settings.MaxProofChars;
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            // Every connection holds a descriptor: past the caps new ones are closed at once, and one that sends
            // its headers too slowly or sits idle is closed, so a flood cannot take the process down.
            kestrel.Limits.MaxConcurrentConnections = settings.MaxConnections;
            kestrel.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
            kestrel.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(60);
            var gate = new ConnectionGate(settings.MaxConnectionsPerAddress, settings.TrustedProxies);
            kestrel.ConfigureEndpointDefaults(endpoint => endpoint.Use(gate.Wrap));
            listen?.Invoke(kestrel);
        });

        var services = builder.Services;
        settings.Services?.Invoke(services);
        services.AddSingleton(settings);
        services.AddSingleton(provider => DeviceKey.InFolder(dataFolder, provider.GetRequiredService<ILoggerFactory>().CreateLogger("Loftwick.Server")));
        services.AddSingleton<IScoreStore>(provider =>
        {
            var store = settings.StoreFactory?.Invoke() ?? (settings.Store == StoreKind.Postgres
                ? new PostgresScoreStore(settings.PostgresConnectionString!, settings.StoreTimeoutSeconds, settings.Clock)
                : new SqliteScoreStore(settings.ResolvePath(dataFolder, settings.SqliteFile), settings.SqliteFullSync,
                    settings.StoreTimeoutSeconds, settings.Clock));
            if (store is SqlScoreStore sql)
            {
                sql.DeviceKey = provider.GetRequiredService<DeviceKey>();
                sql.ReplaceOtherDeviceKey = settings.ReplaceOtherDeviceKey;
            }
            return store;
        });
        services.AddSingleton(provider => BoardKey.InFolder(dataFolder, provider.GetRequiredService<ILoggerFactory>().CreateLogger("Loftwick.Server")));
        services.AddSingleton<SaveQueue>();
        // the game's verifier unless the host brought one of its own (or none, with no workers)
        if (settings.VerifyWorkers > 0 && !services.Any(d => d.ServiceType == typeof(IRunVerifier)))
            services.AddSingleton<IRunVerifier>(provider => new GameRunVerifier(settings.VerifyWorkers));
        services.AddSingleton<VerifyPool>();
        services.AddSingleton<StoreBreaker>();
        services.AddSingleton<RankingService>();
        services.AddSingleton<DailyBoards>();
        services.AddSingleton<EndpointLimits>();
        services.AddSingleton<ServerMetrics>();
        services.AddSingleton(provider => new AdConfigSource(
            settings.ResolvePath(dataFolder, settings.AdConfigFile),
            TimeSpan.FromSeconds(settings.AdConfigCheckSeconds), settings.Clock,
            provider.GetRequiredService<ILogger<AdConfigSource>>()));

        var app = builder.Build();
        if (settings.TrustedProxies.Count > 0)
        {
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor };
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (var proxy in settings.TrustedProxies) forwarded.KnownProxies.Add(System.Net.IPAddress.Parse(proxy));
            app.UseForwardedHeaders(forwarded);
        }
        app.Use((context, next) =>
        {
            if (context.Request.Path == "/healthz") context.Response.Headers[ServerVersion.Header] = ServerVersion.Number;
            return next(context);
        });
        app.UseMiddleware<RequestLog>();
        if (settings.MetricsPort is { } metricsPort)
        {
            // Only the metrics on their port, and never on the players' one.
            app.Use((context, next) =>
            {
                var onMetricsPort = context.Connection.LocalPort == metricsPort;
                if (onMetricsPort == (context.Request.Path == "/metrics")) return next(context);
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                return Task.CompletedTask;
            });
            app.MapGet("/metrics", async (HttpContext context, ServerMetrics metrics) =>
            {
                context.Response.ContentType = "text/plain; version=0.0.4; charset=utf-8";
                await metrics.WriteAsync(context.Response.Body, context.RequestAborted);
            });
        }
        Endpoints.Map(app);
        return app;
    }

    /// <summary>Brings the schema up to date and loads the ad configuration before the first request.</summary>
    /// <param name="app">The built service.</param>
    /// <param name="cancellationToken">Ends the preparation early.</param>
    /// <param name="verify">start the proof verifiers (not for a one-off operator command)</param>
    public static async Task PrepareAsync(WebApplication app, CancellationToken cancellationToken = default, bool verify = true)
    {
        var settings = app.Services.GetRequiredService<ServerSettings>();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Loftwick.Server");
        log.LogInformation("{Version} starting", ServerVersion.Text);
        var store = app.Services.GetRequiredService<IScoreStore>();
        await store.CheckAsync(cancellationToken);
        await store.MigrateAsync(cancellationToken);
        if (store is SqlScoreStore { ReplacedDeviceKey: true })
            log.LogWarning("The store's device ids were hashed with another {File}; the new key is used, and records made before it no longer match their devices",
                DeviceKey.FileName);
        app.Services.GetRequiredService<BoardKey>();
        app.Services.GetRequiredService<AdConfigSource>();
        app.Services.GetRequiredService<SaveQueue>();
        // saves kept from before the start are verified now
        if (verify) app.Services.GetRequiredService<VerifyPool>().Nudge();
        try
        {
            await app.Services.GetRequiredService<RankingService>().PreloadAsync(cancellationToken);
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            // The first ranking request reads them instead.
            log.LogWarning("Boards not read at start: {Error}", LogText.Of(ex));
        }
        log.LogInformation("Score store ready: {Store}", settings.Store);
    }
}
