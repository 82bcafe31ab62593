using System.Net;
using System.Net.Sockets;
using Loftwick.Engine.Logging;
using Loftwick.Game.Core;
using Loftwick.Server;
using Microsoft.Extensions.Logging;

namespace Loftwick.Desktop.Hosting;

/// <summary>
/// Runs the score and ad-configuration server in-process, on 127.0.0.1 with its SQLite file under the data
/// folder, when the settings name no server. Its address (a free port picked first) goes into the settings at
/// once, but the server itself starts in the background on the first request made through
/// <see cref="Started.Handler"/>, and no earlier than the first frame shown: the window never waits for it, a run that asks nothing of it does not carry
/// it, and a request made before it listens waits for it, as for any slow server. A server that cannot start
/// is logged, its requests fail, and the game plays on without it.
/// </summary>
public static class EmbeddedServers
{
    public const string Folder = "server";

    public static Started? StartInBackground(GameSettings settings, string dataFolder, ILoggerProvider? logs = null)
    {
        var needScores = string.IsNullOrWhiteSpace(settings.ScoreServerUrl);
        var needAds = string.IsNullOrWhiteSpace(settings.AdServerUrl);
        if (!needScores && !needAds) return null;
        var planned = FreePort();
        var address = $"http://127.0.0.1:{planned}";
        if (needScores) settings.ScoreServerUrl = address;
        if (needAds) settings.AdServerUrl = address;
        var what = $"{(needScores ? "scores" : "")}{(needScores && needAds ? " and " : "")}{(needAds ? "ad configuration" : "")}";
        var folder = Path.Combine(dataFolder, Folder);
        var shown = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var start = new Lazy<Task<EmbeddedServer>>(() => Task.Run(async () =>
        {
            // a request made while the window opens waits: the first picture does not share the start with it
            await shown.Task;
            EmbeddedServer server;
            try { server = await EmbeddedServer.StartAsync(folder, s => s.EmbeddedPort = planned, logs: logs); }
            catch (IOException)
            {
                // the port was taken between picking and listening: any free one will do, requests are redirected
                server = await EmbeddedServer.StartAsync(folder, logs: logs);
            }
            Log.Info($"Embedded server listening on {server.BaseAddress.GetLeftPart(UriPartial.Authority)} ({what}).");
            return server;
        }));
        return new Started(start, planned, shown);
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>A server on its way up: the handler the game's requests go through, and the stop at exit.</summary>
    public sealed class Started : IDisposable
    {
        private readonly Lazy<Task<EmbeddedServer>> _start;

        private readonly TaskCompletionSource _shown;

        internal Started(Lazy<Task<EmbeddedServer>> start, int plannedPort, TaskCompletionSource shown)
        {
            _start = start;
            _shown = shown;
            Handler = new WaitForServer(start, plannedPort) { InnerHandler = new SocketsHttpHandler() };
        }

        public HttpMessageHandler Handler { get; }

        /// <summary>The game has asked for the server; its start waits for the first frame.</summary>
        public bool StartAsked => _start.IsValueCreated;

        /// <summary>The host has shown its first frame (or runs without one): the server may start when asked.</summary>
        public void FirstFrameShown() => _shown.TrySetResult();

        public void Dispose()
        {
            _shown.TrySetResult(); // a stop before any frame still lets a started server come up and stop cleanly
            if (!_start.IsValueCreated) return;
            EmbeddedServer server;
            try { server = _start.Value.GetAwaiter().GetResult(); }
            catch (Exception e)
            {
                Log.Error($"The embedded server could not start ({e.GetType().Name}: {e.Message}); online features were off.");
                return;
            }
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

    /// <summary>Starts the embedded server on the first request to it, holds requests until it listens, and sends them to the port it took.</summary>
    private sealed class WaitForServer(Lazy<Task<EmbeddedServer>> start, int plannedPort) : DelegatingHandler
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            if (request.RequestUri is { IsLoopback: true } uri && uri.Port == plannedPort)
            {
                EmbeddedServer server;
                try { server = await start.Value.WaitAsync(cancellationToken); }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    Log.Error($"The embedded server could not start ({e.GetType().Name}: {e.Message}); online features are off.");
                    throw new HttpRequestException("The embedded server is not running.", e);
                }
                if (server.BaseAddress.Port != plannedPort)
                    request.RequestUri = new UriBuilder(uri) { Port = server.BaseAddress.Port }.Uri;
            }
            return await base.SendAsync(request, cancellationToken);
        }
    }
}
