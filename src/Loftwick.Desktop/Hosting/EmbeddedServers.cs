using Loftwick.Engine;
using Loftwick.Game;
using Loftwick.Server;
using Microsoft.Extensions.Logging;

namespace Loftwick.Desktop.Hosting;

/// <summary>
/// Starts the score and ad-configuration server in-process, on 127.0.0.1 with a free port and its SQLite file
/// under the data folder, when the settings name no server; its address goes into the settings before the
/// game reads them. A server that cannot start is logged and the game plays on without it.
/// </summary>
public static class EmbeddedServers
{
    public const string Folder = "server";

    public static IDisposable? StartIfNeeded(GameSettings settings, string dataFolder, ILoggerProvider? logs = null)
    {
        var needScores = string.IsNullOrWhiteSpace(settings.ScoreServerUrl);
        var needAds = string.IsNullOrWhiteSpace(settings.AdServerUrl);
        if (!needScores && !needAds) return null;
        EmbeddedServer server;
        try
        {
            server = EmbeddedServer.StartAsync(Path.Combine(dataFolder, Folder), logs: logs).GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Log.Error($"The embedded server could not start ({e.GetType().Name}: {e.Message}); online features are off.");
            return null;
        }
        var address = server.BaseAddress.GetLeftPart(UriPartial.Authority);
        if (needScores) settings.ScoreServerUrl = address;
        if (needAds) settings.AdServerUrl = address;
        Log.Info($"Embedded server listening on {address} ({(needScores ? "scores" : "")}{(needScores && needAds ? " and " : "")}{(needAds ? "ad configuration" : "")}).");
        return new Handle(server);
    }

    private sealed class Handle(EmbeddedServer server) : IDisposable
    {
        public void Dispose()
        {
            try
            {
                using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(5));
                server.StopAsync(cts.Token).GetAwaiter().GetResult();
                Log.Info("Embedded server stopped.");
            }
            catch (Exception e)
            {
                Log.Warn($"The embedded server did not stop cleanly ({e.GetType().Name}: {e.Message}).");
            }
        }
    }
}
